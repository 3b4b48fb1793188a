using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.UI;

public sealed class LostLifePopup : BasePopup
{
    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static LostLifePopup Build(Node canvas, UiTheme theme) =>
        CreateFrame<LostLifePopup>(canvas, "LostLifePopup", theme, new Vector2(900f, 900f), null);

    public void Show(LostLifePopupMode mode) => base.Show();
}
