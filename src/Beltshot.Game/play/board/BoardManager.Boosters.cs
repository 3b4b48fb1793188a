using Beltshot.Engine.Input;
using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.Play.Board;

public sealed partial class BoardManager
{
    /// <summary>Play-testing: <see cref="shuffleShortcutKey"/> uses a Shuffle, or shuffles for free when none can be used.</summary>
    public bool enableShuffleShortcutTest = true;

    public Key shuffleShortcutKey = Key.S;

    /// <summary>Play-testing: <see cref="feverShortcutKey"/> starts fever, spending a Fever when there is one.</summary>
    public bool enableFeverShortcutTest = true;

    public Key feverShortcutKey = Key.F;

    internal bool boosterEventsSubscribed;

    // The manager the handlers were added to: they are removed from that one, and a manager that replaced
    // it gets them afresh.
    private BoosterManager? subscribedBoosterManager;

    protected override void Update()
    {
        if (!isGameBoardInitialized) return;
        if (!playFlow.IsPlaying) return;
        HandleShuffleShortcutTest();
        HandleFeverShortcutTest();
    }

    /// <summary>Listens to the booster manager's use and state events, once.</summary>
    public void SubscribeBoosterEvents()
    {
        BoosterManager boosters = boosterManager;
        if (boosterEventsSubscribed && subscribedBoosterManager == boosters) return;
        UnsubscribeBoosterEvents();
        boosters.OnBoosterUsed += OnBoosterUsed;
        boosters.OnBoosterStateChanged += OnBoosterStateChanged;
        subscribedBoosterManager = boosters;
        boosterEventsSubscribed = true;
    }

    public void UnsubscribeBoosterEvents()
    {
        if (boosterEventsSubscribed && subscribedBoosterManager is { } boosters)
        {
            boosters.OnBoosterUsed -= OnBoosterUsed;
            boosters.OnBoosterStateChanged -= OnBoosterStateChanged;
        }
        subscribedBoosterManager = null;
        boosterEventsSubscribed = false;
    }

    /// <summary>A Shuffle was spent: the queue is shuffled and the momentary shuffle state ends.</summary>
    public void OnBoosterUsed(BoosterType type)
    {
        if (type != BoosterType.Shuffle) return;
        ShuffleFollowersInQueue();
        if (boosterManager.CurrentBoosterState != BoosterState.None_Booster)
            boosterManager.SetBoosterState(BoosterState.None_Booster);
    }

    /// <summary>Fever starts with the fever state and stops, putting the parked shooters back, with any other.</summary>
    public void OnBoosterStateChanged(BoosterState state)
    {
        if (state == BoosterState.In_Fever)
        {
            SyncFeverWaitingFollowersWorldYOffset();
            StartFeverShotRoutineIfNeeded();
            return;
        }
        StopFeverShotRoutine();
        RestoreFeverWaitingFollowersWorldYOffset();
    }

    public void ShuffleFollowersInQueue()
    {
        ResolveFollowerQueue();
        followerQueue?.ShuffleFollowersInQueue();
    }

    /// <summary>Key S: a Shuffle from the stock when one can be used, else a free shuffle; never during fever.</summary>
    public void HandleShuffleShortcutTest()
    {
        if (!enableShuffleShortcutTest || Scene is not { } scene) return;
        if (boosterManager.CurrentBoosterState == BoosterState.In_Fever) return;
        if (!scene.Input.GetKeyDown(shuffleShortcutKey)) return;
        if (boosterManager.UseBooster(BoosterType.Shuffle)) return;
        // A shuffle for nothing bends the rules: only with a developer build's keys on.
        if (scene.Debug.DeveloperKeys) ShuffleFollowersInQueue();
    }

    /// <summary>
    /// Key F, when no booster is in effect: with someone parked, a Fever from the stock when there is one, else
    /// (a developer build's keys on) fever for free; with nobody parked, the toast.
    /// </summary>
    public void HandleFeverShortcutTest()
    {
        if (!enableFeverShortcutTest || Scene is not { } scene || !scene.Input.GetKeyDown(feverShortcutKey)) return;
        if (boosterManager.CurrentBoosterState != BoosterState.None_Booster) return;
        if (!HasAnyWaitingFollowerForFever())
        {
            ShowFeverNoWaitingSlotsToast();
            return;
        }
        if (boosterManager.GetBoosterAmount(BoosterType.Fever) >= 1) boosterManager.UseBooster(BoosterType.Fever);
        else if (scene.Debug.DeveloperKeys) boosterManager.TryEnterFeverWithoutConsuming();
    }

    // There is no interface yet to show the toast in: its text goes to the log.
    private void ShowFeverNoWaitingSlotsToast() => Log?.Info(BoosterManager.FeverNoWaitingSlotsToastMessage, this);
}
