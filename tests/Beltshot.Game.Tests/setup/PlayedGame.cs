using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Flow;
using Beltshot.Game.Setup;
using Beltshot.Game.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>The game's own scene with level files of the test's choosing, played through the headless host.</summary>
internal sealed class PlayedGame
{
    public PlayedGame(params string[] levels) : this(null, levels)
    {
    }

    /// <param name="store">The save, for games that must find what an earlier run left there.</param>
    public PlayedGame(KeyValueStore? store, params string[] levels)
    {
        var log = new Logger(Log);
        var services = store is null ? new SceneServices { Log = log } : new SceneServices { Log = log, Store = store };
        for (int i = 0; i < levels.Length; i++) services.Resources.RegisterText($"levels/{i + 1}", levels[i]);
        Scene = new Scene(services) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene);
        using (Scene.MakeCurrent())
        {
            Game = GameSceneBuilder.Build(Scene);
            LevelFlowStandIn.AddTo(Scene);
        }
        // The first frame shows home; the stand-in starts the saved level in the next.
        Host.RunFrames(2);
    }

    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameScene Game { get; }
    public GameManager Manager => Game.GameManager;

    public IReadOnlyList<Follower?> Queue => Game.Queue.Followers;

    public List<Follower> Shooters(FollowerState state)
    {
        var all = new List<Follower>();
        Scene.FindAll(all);
        all.RemoveAll(f => f.State != state);
        return all;
    }

    /// <summary>Clicks the shooter where the camera shows its middle, as a player would.</summary>
    public void ClickOn(Follower shooter) => Assert.True(Host.ClickWorld(shooter.Node.Position + new Vector3(0f, 0.4f, 0f)));

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60f));

    public int Coins
    {
        get
        {
            using (Scene.MakeCurrent()) return Manager.GetPlayerCoins();
        }
    }
}
