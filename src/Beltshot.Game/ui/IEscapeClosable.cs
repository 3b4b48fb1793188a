namespace Beltshot.Game.UI;

/// <summary>A popup (or the shop) that Esc closes as its close button would.</summary>
public interface IEscapeClosable
{
    void CloseByEscape();
}
