/*
 * Routes the player's choices at home, in settings and in the life and booster popups to starting,
 * pausing, resuming or leaving a level. The life count picks which popup a restart or exit opens,
 * and the life is spent later, when a TryConfirm method runs. Settings and the booster popup pause
 * a level that is IN_GAME, and the hide and resume methods here end that pause.
 */
using Beltshot.Game.Boosters;
using Beltshot.Game.UI;

namespace Beltshot.Game.Flow;

// The player's decisions at the home screen, the settings and the booster buttons, in their plain form. The
// decision flows' own branch replaces this file as a whole.
public sealed partial class GameManager
{
    public void HandleHomePlayRequest()
    {
        if (GetCurrentLife() > 0) StartGameplay();
        else ShowRefillLifePopup();
    }

    public void ShowSettingsPopup()
    {
        if (flowState == GameFlowState.IN_GAME) PauseGameplay();
        UIManager?.ShowSettingPopup(IsGameplayState(flowState) ? SettingPopupMode.Game : SettingPopupMode.Home);
    }

    public void HideSettingPopup(bool resumeGameplay)
    {
        UIManager?.HideSettingPopup();
        if (resumeGameplay) ResumeGameplay();
    }

    /// <summary>
    /// Returns false when no level is in play, true once a follow-up popup is requested. With 0
    /// lives that is the refill popup, with 1 the only-life popup, with 3 the lost-life popup in
    /// Restart mode.
    /// </summary>
    public bool HandleSettingRestartRequested()
    {
        if (!IsGameplayState(flowState))
        {
            UIManager?.HideSettingPopup();
            return false;
        }
        int lives = GetCurrentLife();
        UIManager?.HideSettingPopup();
        if (lives <= 0) ShowRefillLifePopup();
        else if (lives == 1) ShowOnlyLifePopup();
        else ShowLostLifePopup(LostLifePopupMode.Restart);
        return true;
    }

    /// <summary>
    /// Unlike a restart, leaving with 1 life gets the ordinary lost-life popup, in Home mode.
    /// </summary>
    public bool HandleSettingHomeRequested()
    {
        if (!IsGameplayState(flowState))
        {
            UIManager?.HideSettingPopup();
            return false;
        }
        int lives = GetCurrentLife();
        // Closes settings without resuming, so play does not continue beneath the next popup.
        UIManager?.HideSettingPopup();
        if (lives <= 0) ShowRefillLifePopup();
        else ShowLostLifePopup(LostLifePopupMode.Home);
        return true;
    }

    public void TryConfirmLostLifeRestart()
    {
        // The life is taken before the teardown, so when TryConsumeLife returns false the level is
        // left standing and the refill popup opens instead.
        if (TryConsumeLife(1))
        {
            TearDownLevel();
            HideLostLifePopup();
            StartGameplay();
            return;
        }
        HideLostLifePopup();
        ShowRefillLifePopup();
    }

    public void TryConfirmLostLifeHome()
    {
        if (TryConsumeLife(1))
        {
            TearDownLevel();
            HideLostLifePopup();
            ShowHomePanel();
            return;
        }
        HideLostLifePopup();
        ShowRefillLifePopup();
    }

    public void ResumeAfterLostLifePopup()
    {
        HideLostLifePopup();
        ResumeGameplay();
    }

    public void ResumeAfterOnlyLifePopup()
    {
        HideOnlyLifePopup();
        ResumeGameplay();
    }

    public void ShowRefillBoosterPopup(BoosterType boosterType)
    {
        if (flowState == GameFlowState.IN_GAME) PauseGameplay();
        UIManager?.ShowMoreBoosterPopup(boosterType);
    }

    public void HideMoreBoosterPopup()
    {
        UIManager?.HideMoreBoosterPopup();
        ResumeGameplay();
    }
}
