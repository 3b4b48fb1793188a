using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;

namespace Beltshot.Game.Tests.Board;

/// <summary>
/// A scene with a board manager over "Board/LevelRoot", the cube template at "elements/PixelCube" and, when
/// asked, a game manager (with the lives beside it, on the clock given, else on one that stands still) that has had
/// its first frame.
/// Frames are 1/64 s, so pop timings fall on frames.
/// </summary>
internal sealed class LevelScene
{
    public const int CubeLayer = 8;
    /// <summary>
    /// A power of two is exact in a float, so adding up frames gathers no rounding error: 16 frames
    /// are exactly 0.25 s.
    /// </summary>
    public const float FrameSeconds = 1f / 64f;
    public const float TemplateHeight = 0.5f;

    public LevelScene(bool withGame = false, KeyValueStore? store = null, GameConfig? config = null,
        bool withCubeTemplate = true, Action<GameManager>? configureGame = null, Vector3? levelRootScale = null,
        bool withLives = true, WallClock? clock = null)
    {
        Store = store ?? new KeyValueStore();
        Scene = new Scene(new SceneServices { Log = new Logger(Log), Store = Store }) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene, FrameSeconds);
        Scene.Layers.Define(CubeLayer, "PixelCube");
        if (withCubeTemplate) Scene.Resources.RegisterTemplate(BoardManager.DefaultPixelCubeResourcePath, CubeTemplate());
        // The board's boosters stay out of the scene: the game manager of these games has none.
        Wiring = new PlayWiring(Scene, boostersInScene: false);

        // Built detached and attached whole, so the board manager finds its level root when it wakes.
        var boardNode = new Node("BoardManager");
        LevelRoot = boardNode.CreateChild("Board").CreateChild("LevelRoot");
        LevelRoot.LocalScale = levelRootScale ?? Vector3.One;
        Board = Wiring.Wire(boardNode.AddComponent<BoardManager>());
        boardNode.SetParent(Scene.Root);

        if (withGame)
        {
            var gameNode = new Node("GameManager");
            if (withLives) Lives = gameNode.AddComponent(new LifeManager { Clock = clock ?? new Flow.ManualClock().Clock });
            Game = gameNode.AddComponent<GameManager>();
            Game.gameConfig = config ?? new GameConfig();
            // What the scene builder would hand it: this scene's board and lives, and screens that show nothing.
            Game.boardManager = Board;
            Game.lifeManager = Lives;
            Flow.QuietScreens.Wire(Game);
            configureGame?.Invoke(Game);
            gameNode.SetParent(Scene.Root);
            Wiring.UseGame(Game);
        }
        Host.Step();
    }

    public MemoryLogSink Log { get; } = new();
    public KeyValueStore Store { get; }
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    /// <summary>What the scene builder would hand the board; the game manager's session when there is one.</summary>
    public PlayWiring Wiring { get; }
    public BoardManager Board { get; }
    public Node LevelRoot { get; }
    public GameManager? Game { get; }
    public LifeManager? Lives { get; }

    public GameManager GameManager => Game ?? throw new InvalidOperationException("This scene has no game manager.");

    public static Template CubeTemplate()
    {
        var material = new Material("PixelCube", Color.White);
        return new Template("PixelCube", node =>
        {
            node.Layer = CubeLayer;
            node.LocalPosition = new Vector3(0f, TemplateHeight, 0f);
            node.LocalScale = new Vector3(0.9f);
            node.AddComponent<MeshRenderer>().Material = material;
            node.AddComponent<BoxCollider>();
            node.AddComponent<PixelCube>();
        });
    }

    /// <summary>
    /// Level 3 is registered as "levels/3"; do this before the level is loaded.
    /// </summary>
    public void Level(int number, string json) => Scene.Resources.RegisterText($"levels/{number}", json);

    /// <summary>The live cubes of the board, in spawn order.</summary>
    public List<PixelCube> Cubes()
    {
        var cubes = new List<PixelCube>();
        // The spawned list can hold null entries and nodes already destroyed, so both are skipped;
        // the result may be shorter than the list.
        foreach (Node? node in Board.SpawnedCubes)
            if (node is { IsDestroyed: false } && node.GetComponent<PixelCube>() is { } cube) cubes.Add(cube);
        return cubes;
    }

    public bool Logged(string message, LogLevel level) => Log.Contains(message, level);

    public List<string> Messages(LogLevel level)
    {
        var messages = new List<string>();
        foreach (LogEntry entry in Log.Entries)
            if (entry.Level == level) messages.Add(entry.Message);
        return messages;
    }
}
