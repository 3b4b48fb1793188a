using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Session;

/// <summary>
/// The flow of a session: flow state, level start, win, loss, teardown between levels and the decisions behind the
/// popups, with the boarding pace, the level number and the lives. The coins are its <see cref="Wallet"/>. It asks
/// for screens through the <see cref="ISessionScreens"/> it is handed and raises events for what happened, which
/// the sound and the records follow.
/// </summary>
public sealed partial class GameManager : Behaviour, ILevelOutcome, IBoardingPace
{
    public const int TargetFramesPerSecond = 60;
    private const int DefaultMaxLife = 5;

    public GameConfig? gameConfig;
    public BoardManager? boardManager;

    /// <summary>The booster stock that purchases add to and introductions read; without one nothing can be bought.</summary>
    public BoosterManager? boosterManager;

    /// <summary>The screens the flow asks for; handed by the interface builder before the first frame.</summary>
    public ISessionScreens? screens;

    private GameFlowState flowState = GameFlowState.IN_HOME;

    // A second game manager of a scene destroys itself at creation; its node only goes at the end of the
    // frame, so its first-frame step must not run and touch the time scale or the flow.
    private bool isDuplicate;

    // The design's name for the scene's game manager; game code is handed it, tests may read it here.
    public static GameManager? Instance => SceneInstance<GameManager>.Current;

    public GameConfig? GameConfig => gameConfig;
    public GameFlowState FlowState => flowState;

    /// <summary>Set by the out-of-space loss; cleared when a level starts or home is shown.</summary>
    public bool IsGameOver { get; private set; }

    /// <summary>Raised once per out-of-space loss.</summary>
    public event Action? OnGameOver;

    /// <summary>Raised after every change of the flow state, never for a "change" to the current state.</summary>
    public event Action<GameFlowState>? OnFlowStateChanged;

    /// <summary>Raised as a level starts, before its board is built (a board with no cubes is won inside the build).</summary>
    public event Action? OnLevelStarted;

    /// <summary>Raised when a level still being played is torn down: restarted or left for home.</summary>
    public event Action? OnLevelLeft;

    /// <summary>Raised once per won level, as the flow turns to the level's end and before the win screen shows.</summary>
    public event Action? LevelWon;

    /// <summary>Raised whenever the home screen is asked for, at the first frame too (home's music starts).</summary>
    public event Action? HomeShown;

    public static bool IsGameplayState(GameFlowState state) => state is GameFlowState.IN_GAME or GameFlowState.PAUSED;

    protected override void Awake()
    {
        if (!SceneInstance<GameManager>.TryRegister(this))
        {
            isDuplicate = true;
            Node.Destroy();
            return;
        }
        LoadCurrentLevelIndex();
        InitializeLifeManager();
        GrantFirstLoginCoinRewardIfNeeded();
        Time.TargetFrameRate = TargetFramesPerSecond;
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        // The home state is already current, so showing home raises no change of the flow state.
        Screens?.UpdateCurrentLevel(ActiveLevelIndex);
        Screens?.UpdateResourceStatus(GetPlayerCoins(), GetCurrentLife());
        ShowHomePanel();
    }

    protected override void OnDestroy()
    {
        // A reward still flying in when the game goes is committed with whatever it wrote so far.
        EndRewardBatch();
        SceneInstance<GameManager>.Unregister(this);
    }

    /// <summary>Starts the active level. The caller tears the previous level down first.</summary>
    public void StartGameplay()
    {
        Screens?.UpdateCurrentLevel(ActiveLevelIndex);
        SetTimeScale(1f);
        IsGameOver = false;
        SetFlowState(GameFlowState.IN_GAME);
        Screens?.ShowGamePanel();
        OnLevelStarted?.Invoke();
        // Last, because a level without cubes (or without a file) reports itself won from inside the build.
        ResolveBoardManager()?.InitializeGameBoard();
        ShowBoosterIntroductionIfDue();
    }

    public void StartGameplayAtLevel(int level)
    {
        SetCurrentLevelIndex(level);
        StartGameplay();
    }

    public void PauseGameplay()
    {
        if (flowState != GameFlowState.IN_GAME) return;
        SetFlowState(GameFlowState.PAUSED);
        SetTimeScale(0f);
    }

    public void ResumeGameplay()
    {
        if (flowState != GameFlowState.PAUSED) return;
        SetTimeScale(1f);
        SetFlowState(GameFlowState.IN_GAME);
    }

    /// <summary>The board's last cube is gone: the level is won, unless it is no longer being played or already lost.</summary>
    public void NotifyBoardHasNoPixelCubesRemaining()
    {
        if (flowState != GameFlowState.IN_GAME || IsGameOver) return;
        SetFlowState(GameFlowState.LEVEL_COMPLETE);
        LevelWon?.Invoke();
        Screens?.ShowLevelCompletePanel();
    }

    /// <summary>A shooter ended its lap with every waiting slot taken: the level is lost, unless it was already won or lost.</summary>
    public void RequestGameOver()
    {
        if (IsGameOver || flowState == GameFlowState.LEVEL_COMPLETE) return;
        SetTimeScale(1f);
        IsGameOver = true;
        SetFlowState(GameFlowState.OUT_OF_SPACE);
        OnGameOver?.Invoke();
        Screens?.ShowOutOfSpacePopup();
        Scene?.Log.Warning("Game Over", this);
    }

    /// <summary>
    /// Pays a life and plays the lost level again; without a life to pay the player goes home instead. Only a
    /// lost level can be retried: a second press, once the retry is under way, costs no second life.
    /// </summary>
    public void RetryCurrentLevelAfterOutOfSpace()
    {
        if (flowState != GameFlowState.OUT_OF_SPACE) return;
        if (GetCurrentLife() <= 0 || !TryConsumeLife(1))
        {
            ExitToHomeAfterOutOfSpace();
            return;
        }
        TearDownLevel();
        Screens?.HideOutOfSpacePopup();
        StartGameplay();
    }

    public void ExitToHomeAfterOutOfSpace()
    {
        TearDownLevel();
        Screens?.HideOutOfSpacePopup();
        ShowHomePanel();
    }

    public void ShowHomePanel()
    {
        SetTimeScale(1f);
        Screens?.ShowHomePanel();
        IsGameOver = false;
        SetFlowState(GameFlowState.IN_HOME);
        HomeShown?.Invoke();
    }

    private void SetFlowState(GameFlowState newState)
    {
        if (newState == flowState) return;
        flowState = newState;
        OnFlowStateChanged?.Invoke(newState);
    }

    private void SetTimeScale(float scale)
    {
        if (Scene is { } scene) scene.Time.TimeScale = scale;
    }

    // The scene builder hands the game manager its board; a level scene without one has nothing to build.
    private BoardManager? ResolveBoardManager() => boardManager is { IsDestroyed: false } board ? board : null;

    // Handed by the scene builder; the interface goes before the game manager when the scene ends, and then the
    // flow runs on without screens. Never handed is a wiring fault.
    private ISessionScreens? Screens => screens switch
    {
        null => throw new InvalidOperationException("GameManager: no screens were handed to the game manager."),
        Component { IsDestroyed: true } => null,
        _ => screens,
    };

    private void TearDownLevel()
    {
        if (IsGameplayState(flowState) && !IsGameOver) OnLevelLeft?.Invoke();
        ResolveBoardManager()?.CleanGameplayRuntimeStateBeforeNextLevel();
    }
}
