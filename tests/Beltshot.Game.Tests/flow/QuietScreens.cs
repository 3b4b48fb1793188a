using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;

namespace Beltshot.Game.Tests.Flow;

/// <summary>
/// The screens of a game manager put together without the scene builder (a fixture with no interface): every
/// show and hide does nothing, no popup is ever open and there is no coin bar, so a reward is paid at once.
/// </summary>
internal sealed class QuietScreens : ISessionScreens
{
    /// <summary>Hands <paramref name="game"/> screens that show nothing; the fixture's own choice of board and lives stays.</summary>
    public static GameManager Wire(GameManager game)
    {
        game.screens = new QuietScreens();
        return game;
    }

    public void ShowHomePanel() { }

    public void ShowGamePanel() { }

    public void ShowLevelCompletePanel() { }

    public void HideLevelCompletePanel() { }

    public void ShowOutOfSpacePopup() { }

    public void HideOutOfSpacePopup() { }

    public void ShowRefillLifePopup() { }

    public void ShowShopPanel() { }

    public void ShowOnlyLifePopup() { }

    public void HideOnlyLifePopup() { }

    public void ShowLostLifePopup(LostLifePopupMode mode) { }

    public void HideLostLifePopup() { }

    public void ShowSettingPopup(SettingPopupMode mode) { }

    public void HideSettingPopup() { }

    public void ShowMoreBoosterPopup(BoosterType boosterType) { }

    public void HideMoreBoosterPopup() { }

    public void ShowBoosterIntroPopup(BoosterType type, int stock) { }

    public void HideBoosterIntroPopup() { }

    public void UpdateCurrentLevel(int level) { }

    public void UpdateResourceStatus(int coin, int life) { }

    public bool TryPlayCoinFly(int amount, Action? onComplete) => false;

    public bool IsSettingPopupOpen => false;

    public bool IsShopPanelVisible => false;

    public bool IsLevelHeldByPopup => false;
}
