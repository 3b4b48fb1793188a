namespace Beltshot.Game.UI;

/// <summary>The shop; a placeholder until the shop itself is built.</summary>
public sealed class ShopPanel : BasePanel
{
    public override void Show() => base.Show();
}
