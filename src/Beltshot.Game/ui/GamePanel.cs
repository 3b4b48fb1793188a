using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>The heads-up display of play: the level, the pause button and the first level's tutorial hand.</summary>
public sealed class GamePanel : BasePanel
{
    public UiText? currentText;
    public UiCanvasGroup? tutorialCanvasGroup;
    public int currentLevel = 1;

    public void SetCurrentLevel(int level)
    {
        currentLevel = Math.Max(1, level);
        RefreshUI();
        SetTutorialVisible(currentLevel < 2);
    }

    public void RefreshUI() => SetCurrentText($"Level {Math.Max(1, currentLevel)}");

    public void SetCurrentText(string text)
    {
        if (currentText is not null) currentText.Text = text;
    }

    public override void Show()
    {
        base.Show();
        SetTutorialVisible(currentLevel < 2);
    }

    public void SetTutorialVisible(bool visible)
    {
        if (tutorialCanvasGroup is null) return;
        tutorialCanvasGroup.Node.SetActive(visible);
        tutorialCanvasGroup.Alpha = visible ? 1f : 0f;
        tutorialCanvasGroup.Interactable = false;
        tutorialCanvasGroup.BlocksRaycasts = false;
    }

    public void HideTutorialIfVisible()
    {
        if (tutorialCanvasGroup is { } t && t.Node.ActiveSelf && t.Alpha > 0.01f) SetTutorialVisible(false);
    }
}
