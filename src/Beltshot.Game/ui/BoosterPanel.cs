using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>The row of booster buttons during play.</summary>
public sealed class BoosterPanel : BasePanel
{
    /// <summary>Builds the panel's look under the canvas, hidden.</summary>
    public static BoosterPanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "BoosterPanel");
        group.SetVisible(false);
        BoosterPanel panel = group.Node.AddComponent<BoosterPanel>();
        panel.canvasGroup = group;
        return panel;
    }

    public void RefreshBoosterButtons() { }

    public override void Show()
    {
        RefreshBoosterButtons();
        base.Show();
    }
}
