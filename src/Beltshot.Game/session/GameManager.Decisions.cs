using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.Session;

/// <summary>
/// What the player's presses on the home screen, the pause button, the settings, the life popups and the booster
/// buttons decide: which popup comes next and when a life is paid. The popups only collect the press; the game
/// manager changes the state. A level paused by a popup resumes only when the last popup that holds it closes.
/// </summary>
public sealed partial class GameManager
{
    public const string PolicyClickedLog = "GameManager: Policy (TODO)";
    public const string RestoreClickedLog = "GameManager: Restore (TODO)";

    /// <summary>Opened in the system browser by the settings' policy button (which the settings never show).</summary>
    public string privacyPolicyUrl = "https://beltshot.example/privacy";

    // A shop opened because a booster could not be paid for keeps the level paused until it closes.
    private bool shopHoldsLevel;
    private bool heldShopSeenOpen;

    // ---- decisions ---------------------------------------------------------------------------------------

    /// <summary>The home screen's play button: the level starts when a life is left, else the life refill popup opens.</summary>
    public void HandleHomePlayRequest()
    {
        if (flowState != GameFlowState.IN_HOME) return;
        if (GetCurrentLife() > 0) StartGameplay();
        else Screens?.ShowRefillLifePopup();
    }

    /// <summary>
    /// The home screen's settings button, the pause button and Esc during play: pauses a running level, then opens
    /// the settings in the mode of where the player is. Nothing happens while the settings are already open, nor
    /// once the level is won or lost (a pause pressed in the same frame as the last cube falls).
    /// </summary>
    public void ShowSettingsPopup()
    {
        if (flowState is GameFlowState.OUT_OF_SPACE or GameFlowState.LEVEL_COMPLETE) return;
        ISessionScreens? ui = Screens;
        if (ui is { IsSettingPopupOpen: true }) return;
        if (flowState == GameFlowState.IN_GAME) PauseGameplay();
        ui?.ShowSettingPopup(IsGameplayState(flowState) ? SettingPopupMode.Game : SettingPopupMode.Home);
    }

    public void HideSettingPopup(bool resumeGameplay)
    {
        Screens?.HideSettingPopup();
        if (resumeGameplay) ResumeAfterPopup();
    }

    /// <summary>
    /// The settings' restart button. Outside a level it only closes the settings (false). In a level the settings
    /// close and the next step depends on the lives: none left, the refill popup; the last one, the only-life
    /// popup (a restart would cost it); more, the lost-life popup asking to pay one.
    /// </summary>
    public bool HandleSettingRestartRequested()
    {
        if (!IsGameplayState(flowState))
        {
            Screens?.HideSettingPopup();
            return false;
        }
        int lives = GetCurrentLife();
        Screens?.HideSettingPopup();
        if (lives <= 0) Screens?.ShowRefillLifePopup();
        else if (lives == 1) Screens?.ShowOnlyLifePopup();
        else Screens?.ShowLostLifePopup(LostLifePopupMode.Restart);
        return true;
    }

    /// <summary>The settings' home button: as a restart, but going home is allowed with the last life.</summary>
    public bool HandleSettingHomeRequested()
    {
        if (!IsGameplayState(flowState))
        {
            Screens?.HideSettingPopup();
            return false;
        }
        int lives = GetCurrentLife();
        Screens?.HideSettingPopup();
        if (lives <= 0) Screens?.ShowRefillLifePopup();
        else Screens?.ShowLostLifePopup(LostLifePopupMode.Home);
        return true;
    }

    /// <summary>Pays a life and plays the level again from a fresh board; without one, the refill popup opens over the paused level.</summary>
    public void TryConfirmLostLifeRestart() => ConfirmLostLife(StartGameplay);

    /// <summary>Pays a life and goes home; without one, the refill popup opens over the paused level.</summary>
    public void TryConfirmLostLifeHome() => ConfirmLostLife(ShowHomePanel);

    // The lost-life popup's confirm: outside a level it only closes; with a life to pay, the level is torn down and
    // left for where the player asked to go; without one, the refill popup takes over and the level stays paused.
    private void ConfirmLostLife(Action leave)
    {
        bool paid = IsGameplayState(flowState) && TryConsumeLife(1);
        if (paid) TearDownLevel();
        Screens?.HideLostLifePopup();
        if (paid) leave();
        else if (IsGameplayState(flowState)) Screens?.ShowRefillLifePopup();
    }

    public void ResumeAfterLostLifePopup()
    {
        Screens?.HideLostLifePopup();
        ResumeAfterPopup();
    }

    public void ResumeAfterOnlyLifePopup()
    {
        Screens?.HideOnlyLifePopup();
        ResumeAfterPopup();
    }

    /// <summary>
    /// A booster button with nothing left: pauses the level and offers to buy one, showing the coins. Only while
    /// the level is played, so a second press during the popup's bounce opens nothing more.
    /// </summary>
    public void ShowRefillBoosterPopup(BoosterType boosterType)
    {
        if (flowState != GameFlowState.IN_GAME) return;
        PauseGameplay();
        Screens?.ShowMoreBoosterPopup(boosterType);
    }

    /// <summary>The more-booster popup's close, and its end after a purchase: the popup and the coins go and play resumes.</summary>
    public void HideMoreBoosterPopup()
    {
        Screens?.HideMoreBoosterPopup();
        ResumeAfterPopup();
    }

    /// <summary>
    /// A booster the player could not pay for: the more-booster popup closes and the shop opens over the level,
    /// which stays paused until the shop closes (the belt does not run unseen behind it).
    /// </summary>
    public void HideMoreBoosterPopupAndOpenShop()
    {
        ISessionScreens? ui = Screens;
        if (ui is null)
        {
            ResumeAfterPopup();
            return;
        }
        ui.HideMoreBoosterPopup();
        shopHoldsLevel = flowState == GameFlowState.PAUSED;
        heldShopSeenOpen = false;
        ui.ShowShopPanel();
    }

    /// <summary>
    /// Called every frame by the interface: a shop that held the level and has been closed, by whatever button,
    /// lets the level go on (when no other popup holds it).
    /// </summary>
    public void ReleaseShopHoldIfShopClosed()
    {
        if (!shopHoldsLevel) return;
        if (flowState == GameFlowState.PAUSED && Screens is { } ui)
        {
            // Seen open once, so that a shop still fading in is not taken for one already closed.
            bool visible = ui.IsShopPanelVisible;
            if (visible) heldShopSeenOpen = true;
            if (visible || !heldShopSeenOpen) return;
        }
        shopHoldsLevel = false;
        ResumeAfterPopup();
    }

    /// <summary>
    /// At a level's start: a booster that has just unlocked is introduced once, the level paused meanwhile. Stored as
    /// shown when it is shown, so a player who quits at the popup is not shown it again.
    /// </summary>
    public void ShowBoosterIntroductionIfDue()
    {
        if (flowState != GameFlowState.IN_GAME || Screens is not { } ui) return;
        if (Boosters is not { } boosters || Scene is not { } scene) return;
        if (BoosterIntroductions.Due(boosters, scene.Services.Store) is not { } type) return;
        BoosterIntroductions.MarkShown(scene.Services.Store, type);
        PauseGameplay();
        ui.ShowBoosterIntroPopup(type, boosters.GetBoosterAmount(type));
    }

    /// <summary>The introduction's close: the next booster due is introduced, or play goes on.</summary>
    public void HideBoosterIntroPopup()
    {
        Screens?.HideBoosterIntroPopup();
        if (flowState == GameFlowState.PAUSED && Boosters is { } boosters && Scene is { } scene
            && BoosterIntroductions.Due(boosters, scene.Services.Store) is { } next)
        {
            BoosterIntroductions.MarkShown(scene.Services.Store, next);
            Screens?.ShowBoosterIntroPopup(next, boosters.GetBoosterAmount(next));
            return;
        }
        ResumeAfterPopup();
    }

    public void OnSettingsPolicyClicked()
    {
        Scene?.Log.Info(PolicyClickedLog, this);
        Scene?.Services.Platform.OpenUrl(privacyPolicyUrl);
    }

    public void OnSettingsRestoreClicked() => Scene?.Log.Info(RestoreClickedLog, this);

    // ---- helpers -----------------------------------------------------------------------------------------

    // A popup that paused the level closed: play goes on unless another popup (or a shop) still holds it.
    private void ResumeAfterPopup()
    {
        if (IsLevelHeldByAnotherPopup()) return;
        ResumeGameplay();
    }

    private bool IsLevelHeldByAnotherPopup()
    {
        if (shopHoldsLevel) return true;
        return Screens is { IsLevelHeldByPopup: true };
    }
}
