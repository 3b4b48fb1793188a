using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>The start screen: the level, the road map of the next three, play and settings.</summary>
public sealed class HomePanel : BasePanel
{
    public UiText? currentLevelText;
    public int currentLevel = 1;

    public void SetCurrentLevel(int level)
    {
        currentLevel = Math.Max(1, level);
        RefreshUI();
    }

    public void RefreshUI()
    {
        int l = Math.Max(1, currentLevel);
        if (currentLevelText is not null) currentLevelText.Text = $"Level {l}";
    }
}
