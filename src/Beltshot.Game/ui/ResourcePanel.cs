namespace Beltshot.Game.UI;

/// <summary>The bar at the top: coins, lives and the time to the next life; it owns the coin fly.</summary>
public sealed class ResourcePanel : BasePanel
{
    public ResourcePanelDisplayMode defaultDisplayMode = ResourcePanelDisplayMode.Both;
    private ResourcePanelDisplayMode displayMode = ResourcePanelDisplayMode.Both;

    public ResourcePanelDisplayMode CurrentDisplayMode => displayMode;

    public override void Show() => Show(defaultDisplayMode);

    public void Show(ResourcePanelDisplayMode mode)
    {
        displayMode = mode;
        RefreshStatusFromGameManager();
        base.Show();
    }

    public override void Hide() => base.Hide();

    public void RefreshStatusFromGameManager() { }

    public void SetCoin(int value) { }

    public void SetLife(int value) { }

    public void SetLifeTimer(float secondsUntilNextLife, bool isLifeFull) { }

    public void PlayCoinFlyAnimationAndAddCoins(int amount, Action? onComplete) => onComplete?.Invoke();
}
