using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.Tests.Boosters;
using Beltshot.Game.Tests.Flow;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>
/// The game's own scene with its interface, on a level that lasts (red cubes walled in by blue ones), started at
/// the home screen with the lives and coins of the test's choosing; driven by clicking buttons where they are.
/// </summary>
internal sealed class PopupGame
{
    public PopupGame(int lives = 5, int coins = 0, GameConfig? config = null, int width = 1080, int height = 1920, KeyValueStore? store = null)
    {
        Store = store ?? new KeyValueStore();
        Store.SetInt(LifeManager.PlayerLifePrefsKey, lives);
        Store.SetInt(GameManager.PlayerCoinsKey, coins);
        Store.SetInt(GameManager.FirstLoginRewardClaimedKey, 1);
        var services = new SceneServices { Log = new Logger(Log), Store = Store };
        string level = BoosterGame.WalledRedRow(4, (BoosterGame.Red, 2), (BoosterGame.Blue, 2), (BoosterGame.Red, 2), (BoosterGame.Blue, 2));
        services.Resources.RegisterText("levels/1", level);
        services.Resources.RegisterText("levels/2", level);
        Scene = new Scene(services) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene, width: width, height: height);
        using (Scene.MakeCurrent()) Game = GameSceneBuilder.Build(Scene, config ?? BoosterGame.QuickConfig(), clock: Clock.Clock);
        Host.Step();
    }

    public KeyValueStore Store { get; }
    public ManualClock Clock { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameScene Game { get; }
    public GameManager Manager => Game.GameManager;
    public UIManager UI => Game.UI;
    public BoosterManager Boosters => Game.BoosterManager;
    public GameFlowState Flow => Manager.FlowState;

    public int Lives
    {
        get
        {
            using (Scene.MakeCurrent()) return Manager.GetCurrentLife();
        }
    }

    public int Coins
    {
        get
        {
            using (Scene.MakeCurrent()) return Manager.GetPlayerCoins();
        }
    }

    /// <summary>Waits (up to 5 s) until the button would take a click at its middle, then clicks it as a player would.</summary>
    public void Press(UiButton? button)
    {
        Assert.NotNull(button);
        Assert.True(Host.RunUntil(() => IsPressable(button), 300), $"{button.Node.Name} never became pressable");
        Click(button);
    }

    /// <summary>Clicks where the button is drawn now, whether or not it takes the click.</summary>
    public void Click(Component c) => Host.Click(Ui.RectOf(c).ScreenBox.Center);

    public bool IsPressable(UiButton button) =>
        button.IsInteractable && Scene.Interface.SelectableAt(button.Node.GetComponent<UiRect>()!.ScreenBox.Center) == button;

    /// <summary>From the home screen into the level, by its play button.</summary>
    public void Play()
    {
        Press(UI.HomePanel!.playButton);
        Assert.Equal(GameFlowState.IN_GAME, Flow);
    }

    /// <summary>In a level: the pause button, then waits for the settings to open.</summary>
    public SettingPopup Pause() => Open(UI.GamePanel!.pauseButton, UI.SettingPopup!);

    /// <summary>Presses the button (as <see cref="Press"/> does), then waits for the panel it opens, and returns that panel.</summary>
    public T Open<T>(UiButton? button, T panel)
        where T : BasePanel
    {
        Press(button);
        WaitShown(panel);
        return panel;
    }

    public void WaitShown(BasePanel panel) => Assert.True(Host.RunUntil(() => panel.IsVisible, 120), $"{panel.Node.Name} never opened");

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    public void Key(Beltshot.Engine.Input.Key key) => Host.PressKey(key);

    public void Do(Action action)
    {
        using (Scene.MakeCurrent()) action();
    }

    public T Do<T>(Func<T> action)
    {
        using (Scene.MakeCurrent()) return action();
    }

    public List<string> Messages(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();
}
