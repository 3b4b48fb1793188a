using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.UI;

public sealed class RefillLifePopup : BasePopup
{
    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static RefillLifePopup Build(Node canvas, UiTheme theme) =>
        CreateFrame<RefillLifePopup>(canvas, "RefillLifePopup", theme, new Vector2(900f, 900f), null);

    public override void Show() => base.Show();
}
