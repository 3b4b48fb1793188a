using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Bot;
using Beltshot.Game.Session;
using Beltshot.Game.Levels;
using Beltshot.Game.Setup;

namespace Beltshot.Game.Records;

/// <summary>
/// Watches every attempt at a level, from its start to its win, its loss or its being left, and adds its record to
/// the play records file, unless the player switched the records off in the settings.
/// </summary>
public sealed class PlayRecorder : Behaviour
{
    /// <summary>The settings switch: 1 keeps records, 0 does not; a missing key reads as on.</summary>
    public const string PrefsRecordsEnabledKey = "settings_records_enabled";

    /// <summary>What the settings say under the switch.</summary>
    public const string WhatIsKept = "Kept on this computer: level, result, taps, time, slots, boosters, lives";

    private GameScene? game;
    private PlayRecordFile? file;
    private bool playing;
    private int level;
    private double startedAt;
    private int taps, mostHeld, boosters;

    /// <summary>After the tap router, which names this frame's tapped shooter.</summary>
    public override int UpdateOrder => -40;

    /// <summary>Adds the recorder to the game's scene, writing to <paramref name="records"/>.</summary>
    public static PlayRecorder AddTo(GameScene game, PlayRecordFile records)
    {
        PlayRecorder recorder = game.Scene.CreateNode("Play Records").AddComponent<PlayRecorder>();
        recorder.game = game;
        recorder.file = records;
        recorder.Listen(true);
        return recorder;
    }

    public static bool IsEnabled(Engine.Storage.KeyValueStore store) => store.GetInt(PrefsRecordsEnabledKey, 1) != 0;

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (game is null) return;
        GameManager manager = game.GameManager;
        BoosterManager boosterManager = game.BoosterManager;
        manager.OnLevelStarted -= Started;
        manager.OnFlowStateChanged -= FlowChanged;
        manager.OnLevelLeft -= Left;
        boosterManager.OnBoosterUsed -= BoosterUsed;
        if (!on) return;
        manager.OnLevelStarted += Started;
        manager.OnFlowStateChanged += FlowChanged;
        manager.OnLevelLeft += Left;
        boosterManager.OnBoosterUsed += BoosterUsed;
    }

    protected override void Update()
    {
        if (!playing || game is null || game.GameManager.FlowState != GameFlowState.IN_GAME) return;
        if (game.TapRouter.TappedFollower is not null) taps++;
        mostHeld = Math.Max(mostHeld, game.WaitingSlots.CountHeld());
    }

    private void Started()
    {
        playing = true;
        level = game!.GameManager.ActiveLevelIndex;
        startedAt = game.Scene.Time.GameTime;
        taps = mostHeld = boosters = 0;
    }

    private void BoosterUsed(BoosterType type)
    {
        if (playing) boosters++;
    }

    private void FlowChanged(GameFlowState state)
    {
        if (state == GameFlowState.LEVEL_COMPLETE) End(AttemptOutcome.Won);
        else if (state == GameFlowState.OUT_OF_SPACE) End(AttemptOutcome.Lost);
    }

    private void Left() => End(AttemptOutcome.Left);

    private void End(AttemptOutcome outcome)
    {
        if (!playing || game is null) return;
        playing = false;
        // A level the game could not build is played as won at once: no attempt of the player's.
        if (game.BoardManager.LevelProblem is not null || !IsEnabled(game.Scene.Services.Store)) return;
        mostHeld = Math.Max(mostHeld, game.WaitingSlots.CountHeld());
        bool remix = level > LevelRemixer.LastShippedLevel(game.Scene.Services.Resources);
        file?.Append(new PlayRecord(level, remix, outcome, taps, game.Scene.Time.GameTime - startedAt, mostHeld,
            game.WaitingSlots.SlotCount, boosters, game.GameManager.GetCurrentLife()));
    }
}
