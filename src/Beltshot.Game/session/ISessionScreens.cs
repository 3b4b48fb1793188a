using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.Session;

/// <summary>
/// The screens the session asks for: the game manager's flow and decisions show and hide them through this, and
/// the interface's UI manager answers. The interface builder hands it to the game manager.
/// </summary>
public interface ISessionScreens
{
    /// <summary>Home with the resource bar, every other panel and popup hidden.</summary>
    void ShowHomePanel();

    /// <summary>The play screen (the level's title and the boosters).</summary>
    void ShowGamePanel();

    void ShowLevelCompletePanel();

    void HideLevelCompletePanel();

    /// <summary>Every other panel hidden, then the out-of-space popup.</summary>
    void ShowOutOfSpacePopup();

    void HideOutOfSpacePopup();

    void ShowRefillLifePopup();

    void ShowShopPanel();

    void ShowOnlyLifePopup();

    void HideOnlyLifePopup();

    void ShowLostLifePopup(LostLifePopupMode mode);

    void HideLostLifePopup();

    void ShowSettingPopup(SettingPopupMode mode);

    void HideSettingPopup();

    /// <summary>The offer of one booster, with the coins shown.</summary>
    void ShowMoreBoosterPopup(BoosterType boosterType);

    void HideMoreBoosterPopup();

    void ShowBoosterIntroPopup(BoosterType type, int stock);

    void HideBoosterIntroPopup();

    /// <summary>The level number on the home and play screens.</summary>
    void UpdateCurrentLevel(int level);

    /// <summary>The coin and life counts on the resource bar.</summary>
    void UpdateResourceStatus(int coin, int life);

    /// <summary>
    /// Credits <paramref name="amount"/> coins and flies them into the coin bar, whose counter holds the balance without
    /// them until the last one lands and then counts up; then calls <paramref name="onComplete"/>. False, crediting
    /// nothing, without a coin bar.
    /// </summary>
    bool TryPlayCoinFly(int amount, Action? onComplete);

    /// <summary>True from the first frame of the settings' show until the start of their hide.</summary>
    bool IsSettingPopupOpen { get; }

    /// <summary>True while the shop is shown: from the end of its fade-in until its hide begins.</summary>
    bool IsShopPanelVisible { get; }

    /// <summary>True while a popup that pauses the level is open: settings, lost-life, only-life, refill, more-booster or a booster's introduction.</summary>
    bool IsLevelHeldByPopup { get; }
}
