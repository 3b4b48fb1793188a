using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// Turns a level file into a playable board: one cube per visible cell under the level root, a colour index
/// per colour, and the shooters handed to the queue. It keeps the level's cubes and reports the win when the
/// last one is gone, and it runs the teardown between levels. It hosts the boosters' effects on the board: the
/// shuffle of the queue and the fever waves.
/// </summary>
public sealed partial class BoardManager : Behaviour
{
    public const string DefaultPixelCubeResourcePath = "elements/PixelCube";
    public const string DefaultLevelResourceFormat = Levels.LevelJsonReader.ResourceFormat;
    public const int BaseMaxBoardDimension = 21;

    /// <summary>Parent of every cube; found as "Board/LevelRoot", then "LevelRoot", then this node when unset.</summary>
    public Node? levelRoot;

    /// <summary>The cube cloned per cell; loaded from <see cref="DefaultPixelCubeResourcePath"/> when unset.</summary>
    public Template? pixelCubePrefab;

    public float cellSize = 1f;

    /// <summary>Places file row r at row height − 1 − r.</summary>
    public bool invertRowsOnZ;

    /// <summary>Shrinks the level root in x and z for boards wider or higher than <see cref="BaseMaxBoardDimension"/>.</summary>
    public bool autoScaleLevelRootByBoardSize = true;

    public FollowerQueue? followerQueue;
    public WaitingSlotsManager? waitingSlotsManager;
    public ConveyorPolylinePath? conveyorPath;

    /// <summary>Told when the last cube of the level in play is gone.</summary>
    public ILevelOutcome levelOutcome = null!;

    /// <summary>Which level to build, whether one is being played (the shortcut keys act only then) and the tuning.</summary>
    public IPlayFlow playFlow = null!;

    /// <summary>The boosters whose use and state the board answers: the shuffle, the fever waves.</summary>
    public BoosterManager boosterManager = null!;

    /// <summary>The shots' pool, readied for the level as it is built.</summary>
    public FollowerBulletPool bulletPool = null!;

    /// <summary>Puts each cube's colour symbol on while the aid is on.</summary>
    public ColorBlindAid colorBlindAid = null!;

    /// <summary>Lets an editor view show the colour index matrix; no effect while playing.</summary>
    public bool showColorIndexMatrixInInspector = true;

    internal readonly List<Node?> spawnedCubes = [];
    internal readonly Dictionary<PixelCube, (int Row, int Col)> cubeGridPositions = [];
    internal Vector3 levelRootBaseScale = Vector3.One;
    internal bool hasLevelRootBaseScale;
    internal bool isGameBoardInitialized;

    private readonly List<Follower> strayFollowers = [];

    // Set when this board manager found another one registered at creation and destroys itself.
    private bool isDuplicate;

    // The design's name for the scene's board; game code is handed its board instead.
    public static BoardManager? Instance => SceneInstance<BoardManager>.Current;

    /// <summary>A cube of the board begins its pop (hit by a homing shot or fever): its sound, the view's shake, its flying bits.</summary>
    public event Action<PixelCube>? CubePopped;

    /// <summary>A cube of the board was hit by a straight shot, which removes it without a pop: its sound and the view's shake.</summary>
    public event Action<PixelCube>? CubeStruck;

    public override int UpdateOrder => 20;

    /// <summary>The cubes of the current level in spawn order; an entry may be a cube already destroyed and not yet pruned.</summary>
    public IReadOnlyList<Node?> SpawnedCubes => spawnedCubes;

    /// <summary>The board of the current level is built and live; only then can the removal of the last cube win it.</summary>
    public bool IsGameBoardInitialized => isGameBoardInitialized;

    protected override void Awake()
    {
        if (!SceneInstance<BoardManager>.TryRegister(this))
        {
            isDuplicate = true;
            Warn("BoardManager: duplicate instance; destroying.");
            Node.Destroy();
            return;
        }
        ResolveReferences();
    }

    protected override void OnDestroy()
    {
        isGameBoardInitialized = false;
        if (isDuplicate) return;
        StopFeverShotRoutine();
        RestoreFeverWaitingFollowersWorldYOffset();
        UnsubscribeBoosterEvents();
        ClearBoard();
        SceneInstance<BoardManager>.Unregister(this);
    }

    /// <summary>The path of the level being played.</summary>
    public string GetCurrentLevelResourcePath() => playFlow.GetCurrentLevelResourcePath();

    internal void ReportCubePopped(PixelCube cube) => CubePopped?.Invoke(cube);

    internal void ReportCubeStruck(PixelCube cube) => CubeStruck?.Invoke(cube);

    /// <summary>
    /// Prepares the belt, the waiting slots and the queue and builds the active level. The board counts as
    /// live even when the level could not be loaded, so a missing or broken level is won at once.
    /// </summary>
    public void InitializeGameBoard()
    {
        string path = GetCurrentLevelResourcePath();
        ResolveReferences();
        conveyorPath?.InitializeConveyorSystem();
        waitingSlotsManager?.InitializeWaitingSlotsSystem();
        followerQueue?.InitializeQueueSystem();
        SubscribeBoosterEvents();
        if (string.IsNullOrEmpty(path)) Warn("BoardManager: InitializeGameBoard called with empty resourcePath.");
        else BuildBoardFromResources(path);
        isGameBoardInitialized = true;
        TryNotifyLevelCompleteIfNoTrackedPixelCubesAfterBoardReady();
    }

    /// <summary>
    /// Empties the level before the next one, a restart or the way home. The board stops being live first, so
    /// no cube that goes from here on can win the level.
    /// </summary>
    public void CleanGameplayRuntimeStateBeforeNextLevel()
    {
        // Fever first, while its shooters are still there to be put back; then the booster state, whose event
        // finds fever already stopped.
        StopFeverShotRoutine();
        RestoreFeverWaitingFollowersWorldYOffset();
        if (boosterManager.CurrentBoosterState != BoosterState.None_Booster)
            boosterManager.SetBoosterState(BoosterState.None_Booster);
        isGameBoardInitialized = false;
        ResolveReferences();
        followerQueue?.ShutdownQueueForLevelReload();
        waitingSlotsManager?.ShutdownWaitingSlotsForLevelReload();
        conveyorPath?.ResetRuntimeStateForLevelReload();
        ClearBoard();
        DestroyStrayFollowers();
    }

    // Shooters riding the belt or moving between places belong to neither the queue nor a slot.
    private void DestroyStrayFollowers()
    {
        if (Scene is not { } scene) return;
        strayFollowers.Clear();
        scene.FindAll(strayFollowers, includeInactive: true);
        for (int i = 0; i < strayFollowers.Count; i++)
        {
            Node node = strayFollowers[i].Node;
            node.KillTweens();
            node.Destroy();
        }
        strayFollowers.Clear();
    }

    // The scene builder hands the board its collaborators; a reference whose component has gone is dropped, never
    // replaced by searching the scene again.
    private void ResolveReferences()
    {
        ResolveLevelRoot();
        CacheLevelRootBaseScale();
        ResolveFollowerQueue();
        ResolveWaitingSlotsManager();
        ResolveConveyorPath();
        if (pixelCubePrefab is null && Scene is { } scene) pixelCubePrefab = scene.Resources.GetTemplate(DefaultPixelCubeResourcePath);
    }

    public void ResolveLevelRoot()
    {
        if (levelRoot is { IsDestroyed: false }) return;
        levelRoot = Node.Find("Board/LevelRoot") ?? Node.FindChild("LevelRoot") ?? Node;
    }

    /// <summary>Remembers the level root's own scale once, so that auto-scaling never compounds from level to level.</summary>
    public void CacheLevelRootBaseScale()
    {
        if (hasLevelRootBaseScale || levelRoot is not { IsDestroyed: false } root) return;
        levelRootBaseScale = root.LocalScale;
        hasLevelRootBaseScale = true;
    }

    public void ResolveFollowerQueue() => followerQueue = Resolve(followerQueue);

    public void ResolveWaitingSlotsManager() => waitingSlotsManager = Resolve(waitingSlotsManager);

    public void ResolveConveyorPath() => conveyorPath = Resolve(conveyorPath);

    // A reference is kept while its component lives.
    private static T? Resolve<T>(T? current) where T : Component => current is { IsDestroyed: false } ? current : null;

    private Logger? Log => Scene?.Log ?? Engine.Scenes.Scene.Current?.Log;

    private void Warn(string message) => Log?.Warning(message, this);

    private void Error(string message) => Log?.Error(message, this);
}
