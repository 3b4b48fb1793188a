using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>
/// The game's own scene with level files of the test's choosing, played through the headless host; its lives run on a
/// clock that stands still until the test moves it.
/// </summary>
internal sealed class PlayedGame
{
    public PlayedGame(params string[] levels) : this(null, levels)
    {
    }

    /// <param name="store">The save, for games that must find what an earlier run left there.</param>
    public PlayedGame(KeyValueStore? store, params string[] levels) : this(store, null, levels)
    {
    }

    /// <param name="prepare">Called with the built scene before play is pressed.</param>
    public PlayedGame(KeyValueStore? store, Action<GameScene>? prepare, params string[] levels)
    {
        var log = new Logger(Log);
        var services = store is null ? new SceneServices { Log = log } : new SceneServices { Log = log, Store = store };
        // These games are about play: the boosters' first-time introductions would pause the levels they unlock at.
        Beltshot.Game.Play.Boosters.BoosterIntroductions.MarkAllShown(services.Store);
        for (int i = 0; i < levels.Length; i++) services.Resources.RegisterText($"levels/{i + 1}", levels[i]);
        Scene = new Scene(services) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene);
        using (Scene.MakeCurrent())
        {
            Game = GameSceneBuilder.Build(Scene, clock: Clock.Clock);
            prepare?.Invoke(Game);
        }
        // The first frame shows home; the player presses play once it has faded in.
        Press(Game.UI.HomePanel!.playButton!);
        Assert.Equal(GameFlowState.IN_GAME, Manager.FlowState);
    }

    /// <summary>
    /// Waits (up to 5 s) until the button would take a click at its middle, that is until it is the topmost
    /// interactable element there, then clicks it as a player would.
    /// </summary>
    public void Press(UiButton button)
    {
        Assert.True(Host.RunUntil(() => IsPressable(button), 300), $"{button.Node.Name} never became pressable");
        Host.Click(button.Node.GetComponent<UiRect>()!.ScreenBox.Center);
    }

    public bool IsPressable(UiButton button) =>
        button.IsInteractable && Scene.Interface.SelectableAt(button.Node.GetComponent<UiRect>()!.ScreenBox.Center) == button;

    public MemoryLogSink Log { get; } = new();
    public Flow.ManualClock Clock { get; } = new();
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
