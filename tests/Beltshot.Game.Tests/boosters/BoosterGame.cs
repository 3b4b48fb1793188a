using System.Numerics;
using Beltshot.Engine.Audio;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Boosters;

/// <summary>
/// The game's own scene (its booster manager wakes after the game manager), level files of the test's
/// choosing, and a record of every booster event. The level is started by the test; frames are 1/60 s.
/// </summary>
internal sealed class BoosterGame
{
    public const string Red = "#E8334AFF";
    public const string Blue = "#2E86DEFF";
    public const string Green = "#3DBE5AFF";

    public BoosterGame(string[] levels, GameConfig? config = null, KeyValueStore? store = null,
        Action<GameManager>? configureGame = null, Action<BoosterManager>? configureBoosters = null,
        SoundConfig? sounds = null)
    {
        Store = store ?? new KeyValueStore();
        // The first-time introductions would pause the levels a booster unlocks at; these games use the boosters.
        BoosterIntroductions.MarkAllShown(Store);
        var services = new SceneServices { Log = new Logger(Log), Store = Store, Audio = Audio };
        for (int i = 0; i < levels.Length; i++) services.Resources.RegisterText($"levels/{i + 1}", levels[i]);
        Scene = new Scene(services) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene);
        using (Scene.MakeCurrent())
        {
            Game = GameSceneBuilder.Build(Scene, config ?? QuickConfig(), configureGame, configureBoosters, sounds: sounds);
            Boosters = Game.BoosterManager;
            // Before the board subscribes at the level start, so this record hears every event first.
            Boosters.OnBoosterAmountChanged += (type, amount) => Events.Add($"amount {type} {amount}");
            Boosters.OnBoosterStateChanged += state => Events.Add($"state {state}");
            Boosters.OnBoosterUsed += type => Events.Add($"used {type}");
            Game.Queue.ShuffleRandom = new Random(7);
        }
        // The first frame shows home.
        Host.Step();
    }

    /// <summary>The shipped tuning with every booster unlocked, instant moves, no boarding pace and a fast belt.</summary>
    public static GameConfig QuickConfig() => new()
    {
        magnetUnlockLevel = 1,
        shuffleUnlockLevel = 1,
        feverUnlockLevel = 1,
        followerQueueToConveyorMoveSpeed = 0f,
        minSecondsBetweenFollowerConveyorBoard = 0f,
        conveyorMoveSpeed = 20f,
    };

    /// <summary>
    /// A board three rows high: a row of <paramref name="reds"/> red cubes walled in by blue ones on every side,
    /// so red shooters ride their lap without a shot and park with their ammunition.
    /// </summary>
    public static string WalledRedRow(int reds, params (string Colour, int Ammo)[] shooters)
    {
        int width = reds + 2;
        var cells = new List<string>();
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < width; col++)
        {
            bool red = row == 1 && col > 0 && col < width - 1;
            cells.Add($$"""{"row":{{row}},"col":{{col}},"color":"{{(red ? Red : Blue)}}"}""");
        }
        var followers = new List<string>();
        foreach ((string colour, int ammo) in shooters) followers.Add($$"""{"color":"{{colour}}","num":{{ammo}}}""");
        return $$"""{"width":{{width}},"height":3,"ColumnLimit":3,"cells":[{{string.Join(",", cells)}}],"followers":[{{string.Join(",", followers)}}]}""";
    }

    public MemoryLogSink Log { get; } = new();

    /// <summary>The scene's sound device: what every cue started.</summary>
    public SilentAudioBackend Audio { get; } = new();
    public KeyValueStore Store { get; }
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameScene Game { get; }
    public BoosterManager Boosters { get; }
    public List<string> Events { get; } = [];

    public BoosterManager Manager => Boosters ?? throw new InvalidOperationException("This game has no booster manager.");
    public GameManager GameManager => Game.GameManager;
    public BoardManager Board => Game.BoardManager;
    public IReadOnlyList<Follower?> Queue => Game.Queue.Followers;

    public void StartLevel(int level = 1)
    {
        using (Scene.MakeCurrent()) GameManager.StartGameplayAtLevel(level);
        Assert.Equal(GameFlowState.IN_GAME, GameManager.FlowState);
    }

    /// <summary>Runs <paramref name="action"/> as the game's own code would, with the scene current.</summary>
    public T Do<T>(Func<BoosterManager, T> action)
    {
        using (Scene.MakeCurrent()) return action(Manager);
    }

    public void Do(Action<BoosterManager> action)
    {
        using (Scene.MakeCurrent()) action(Manager);
    }

    /// <summary>Clicks the shooter where the camera shows its middle, as a player would.</summary>
    public void ClickOn(Follower shooter) => Assert.True(Host.ClickWorld(shooter.Node.Position + new Vector3(0f, 0.4f, 0f)));

    /// <summary>Sends the queue shooter at <paramref name="index"/> round the belt until it parks on a waiting slot.</summary>
    public Follower Park(int index)
    {
        Follower shooter = Queue[index]!;
        ClickOn(shooter);
        Assert.True(Host.RunUntil(() => shooter.State == FollowerState.IN_WAITING, 600), $"shooter {index} is {shooter.State}");
        return shooter;
    }

    public List<FollowerBullet> Bullets()
    {
        var bullets = new List<FollowerBullet>();
        Scene.FindAll(bullets);
        return bullets;
    }

    public int LiveCubes(int colorIndex)
    {
        int count = 0;
        foreach (Node? node in Board.SpawnedCubes)
            if (node is { IsDestroyed: false } && node.GetComponent<PixelCube>() is { } cube && cube.ColorIndex == colorIndex) count++;
        return count;
    }

    public List<string> Messages(LogLevel level)
    {
        var messages = new List<string>();
        foreach (LogEntry entry in Log.Entries)
            if (entry.Level == level) messages.Add(entry.Message);
        return messages;
    }
}
