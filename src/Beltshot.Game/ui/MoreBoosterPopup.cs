using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Boosters;

namespace Beltshot.Game.UI;

public sealed class MoreBoosterPopup : BasePopup
{
    public BoosterType currentBoosterType;

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static MoreBoosterPopup Build(Node canvas, UiTheme theme) =>
        CreateFrame<MoreBoosterPopup>(canvas, "MoreBoosterPopup", theme, new Vector2(900f, 900f), null);

    public void Show(BoosterType boosterType)
    {
        currentBoosterType = boosterType;
        base.Show();
    }
}
