namespace Beltshot.Game.UI;

/// <summary>The win screen: the title, the coin reward and the next-level button.</summary>
public sealed class LevelCompletePanel : BasePanel
{
    public void RefreshRewardDisplay() { }

    public override void Show() => base.Show();

    public override void Hide() => base.Hide();
}
