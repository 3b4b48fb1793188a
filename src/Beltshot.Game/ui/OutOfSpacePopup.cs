using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.UI;

public sealed class OutOfSpacePopup : BasePopup
{
    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static OutOfSpacePopup Build(Node canvas, UiTheme theme) =>
        CreateFrame<OutOfSpacePopup>(canvas, "OutOfSpacePopup", theme, new Vector2(900f, 900f), null);

    public override void Show() => base.Show();
}
