using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The game's scene with its interface at the home screen, in a window of the test's size, driven by clicks.</summary>
internal sealed class InterfaceGame
{
    public InterfaceGame(int width = 540, int height = 960, params string[] levels) : this(null, width, height, levels)
    {
    }

    public InterfaceGame(Beltshot.Engine.Storage.KeyValueStore? store, int width, int height, params string[] levels)
    {
        var services = new SceneServices { Log = new Logger(Log) };
        if (store is not null) services = new SceneServices { Log = services.Log, Store = store };
        for (int i = 0; i < levels.Length; i++) services.Resources.RegisterText($"levels/{i + 1}", levels[i]);
        // The boosters' first-time introductions would pause the levels they unlock at; these games are about the rest.
        Beltshot.Game.Play.Boosters.BoosterIntroductions.MarkAllShown(services.Store);
        Scene = new Scene(services) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene, width: width, height: height);
        using (Scene.MakeCurrent()) Game = GameSceneBuilder.Build(Scene);
        Host.Step();
    }

    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameScene Game { get; }
    public GameManager Manager => Game.GameManager;
    public UIManager UI => Game.UI;

    public int Coins
    {
        get
        {
            using (Scene.MakeCurrent()) return Manager.GetPlayerCoins();
        }
    }

    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60f));

    /// <summary>Runs code as the scene's own frame would (its managers are found through the current scene).</summary>
    public void Do(Action action)
    {
        using (Scene.MakeCurrent()) action();
    }

    public static Vector2 Centre(Component c) => c.Node.GetComponent<UiRect>()!.ScreenBox.Center;

    public bool IsPressable(UiButton button) => button.IsInteractable && Scene.Interface.SelectableAt(Centre(button)) == button;

    /// <summary>Waits (up to 5 s) until the button takes a click at its middle, then clicks there as a player would.</summary>
    public void Press(UiButton button)
    {
        Assert.True(Host.RunUntil(() => IsPressable(button), 300), $"{button.Node.Name} never became pressable");
        Host.Click(Centre(button));
    }
}
