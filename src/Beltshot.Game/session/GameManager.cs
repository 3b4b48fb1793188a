using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Kernel;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Session;

/// <summary>
/// The central scene singleton: flow state, level start, win, loss, teardown between levels, the boarding pace,
/// coins, the level number and the lives.
/// </summary>
public sealed partial class GameManager : Behaviour, ILevelOutcome, IBoardingPace
{
    public const int TargetFramesPerSecond = 60;
    private const int DefaultMaxLife = 5;

    public GameConfig? gameConfig;
    public BoardManager? boardManager;

    private GameFlowState flowState = GameFlowState.IN_HOME;

    // A second game manager of a scene destroys itself at creation; its node only goes at the end of the
    // frame, so its first-frame step must not run and touch the time scale or the flow.
    private bool isDuplicate;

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

    public static bool IsGameplayState(GameFlowState state) => state is GameFlowState.IN_GAME or GameFlowState.PAUSED;

    protected override void Awake()
    {
        if (!SceneInstance<GameManager>.TryRegister(this))
        {
            isDuplicate = true;
            Node.Destroy();
            return;
        }
        if (boardManager is not { IsDestroyed: false }) boardManager = Scene!.FindFirst<BoardManager>();
        if (lifeManager is not { IsDestroyed: false }) lifeManager = Scene!.FindFirst<LifeManager>();
        LoadCurrentLevelIndex();
        InitializeLifeManager();
        GrantFirstLoginCoinRewardIfNeeded();
        Time.TargetFrameRate = TargetFramesPerSecond;
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        // The home state is already current, so showing home raises no event.
        UpdateCurrentLevelUI(ActiveLevelIndex);
        RefreshResourceUI();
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
        UpdateCurrentLevelUI(ActiveLevelIndex);
        SetTimeScale(1f);
        IsGameOver = false;
        SetFlowState(GameFlowState.IN_GAME);
        ShowGamePanel();
        Sound?.PlayGameMusic();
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
        Sound?.PlayLevelCompleteSound();
        ShowLevelCompletePanel();
    }

    /// <summary>A shooter ended its lap with every waiting slot taken: the level is lost, unless it was already won or lost.</summary>
    public void RequestGameOver()
    {
        if (IsGameOver || flowState == GameFlowState.LEVEL_COMPLETE) return;
        SetTimeScale(1f);
        IsGameOver = true;
        SetFlowState(GameFlowState.OUT_OF_SPACE);
        Sound?.PlayOutOfSpaceSound();
        ShowOutOfSpacePopup();
        OnGameOver?.Invoke();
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
        UIManager?.HideOutOfSpacePopup();
        StartGameplay();
    }

    public void ExitToHomeAfterOutOfSpace()
    {
        TearDownLevel();
        UIManager?.HideOutOfSpacePopup();
        ShowHomePanel();
    }

    public void ShowHomePanel()
    {
        SetTimeScale(1f);
        UIManager?.ShowHomePanel();
        IsGameOver = false;
        SetFlowState(GameFlowState.IN_HOME);
        Sound?.PlayHomePanelMusic();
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

    // The scene builder hands the game manager its board; one put together without it looks the board up once, at
    // creation.
    private BoardManager? ResolveBoardManager() => boardManager is { IsDestroyed: false } board ? board : null;

    private void TearDownLevel()
    {
        if (IsGameplayState(flowState) && !IsGameOver) OnLevelLeft?.Invoke();
        ResolveBoardManager()?.CleanGameplayRuntimeStateBeforeNextLevel();
    }
}
