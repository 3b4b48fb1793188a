/*
 * Passes the game manager's panel and popup requests on to the interface through one checked
 * accessor, so without a live interface they do nothing. These calls only show or hide; pausing,
 * resuming and paying stay with the caller.
 */
using Beltshot.Game.Audio;
using Beltshot.Game.UI;

namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    /// <summary>The panels and popups; every interface call is skipped without one.</summary>
    public UIManager? uiManager;

    /// <summary>
    /// Reads a destroyed manager as null, since the field still holds its reference and a plain
    /// null check would pass.
    /// </summary>
    public UIManager? UIManager => uiManager is { IsDestroyed: false } ui ? ui : null;

    public void ShowLevelCompletePanel() => UIManager?.ShowLevelCompletePanel();

    public void ShowGamePanel() => UIManager?.ShowGamePanel();

    public void HideAllPanels() => UIManager?.HideAllPanels();

    public void ShowOutOfSpacePopup() => UIManager?.ShowOutOfSpacePopup();

    public void ShowRefillLifePopup() => UIManager?.ShowRefillLifePopup();

    public void HideRefillLifePopup() => UIManager?.HideRefillLifePopup();

    public void ShowShopPanel() => UIManager?.ShowShopPanel();

    public void HideShopPanel() => UIManager?.HideShopPanel();

    public void ShowOnlyLifePopup() => UIManager?.ShowOnlyLifePopup();

    public void HideOnlyLifePopup() => UIManager?.HideOnlyLifePopup();

    public void ShowLostLifePopup(LostLifePopupMode mode) => UIManager?.ShowLostLifePopup(mode);

    public void HideLostLifePopup() => UIManager?.HideLostLifePopup();

    /// <summary>
    /// Shows the number it is given; ActiveLevelIndex is the one that follows test mode.
    /// </summary>
    public void UpdateCurrentLevelUI(int level) => UIManager?.UpdateCurrentLevel(level);

    /// <summary>The coin and life counts on the resource bar.</summary>
    public void RefreshResourceUI() => UIManager?.UpdateResourceStatus(GetPlayerCoins(), GetCurrentLife());

    /// <summary>
    /// Looked up at each use, not cached, and may be null.
    /// </summary>
    private static SoundManager? Sound => SoundManager.Instance;
}
