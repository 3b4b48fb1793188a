using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.UI;

public sealed class OnlyLifePopup : BasePopup
{
    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static OnlyLifePopup Build(Node canvas, UiTheme theme) =>
        CreateFrame<OnlyLifePopup>(canvas, "OnlyLifePopup", theme, new Vector2(900f, 900f), null);

    public override void Show() => base.Show();
}
