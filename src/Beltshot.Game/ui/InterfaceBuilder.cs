using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.UI;

/// <summary>
/// Builds the game's interface: one canvas over the board holding every panel and popup, each built hidden by its
/// own <c>Build</c>, in drawing order (the play screens, then the bars, then the popups and the shop), the toast on a
/// canvas of its own over every other, and the UI manager that holds them. Each is handed what it talks to: the game
/// manager, the sound manager and the UI manager (the booster panel and its buttons the boosters too, the settings the
/// owners of their switches). The game manager is handed the UI manager as its screens; the tap router asks the
/// interface before a tap reaches a shooter.
/// </summary>
public static class InterfaceBuilder
{
    public const string CanvasName = "Interface";

    public static UIManager Build(Scene scene, GameManager game, SoundManager sound, BoosterManager boosters, InterfaceSwitches switches,
        FollowerTapRouter? taps, Camera? camera, FollowerQueue? queue, UiTheme? theme = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(boosters);
        ArgumentNullException.ThrowIfNull(switches);
        theme ??= UiTheme.Default;
        UiCanvas canvas = Ui.Canvas(scene, CanvasName);
        Node root = canvas.Node;

        // Built before the UI manager, which finds them set as it wakes.
        HomePanel home = HomePanel.Build(root, theme);
        GamePanel gamePanel = GamePanel.Build(root, theme);
        gamePanel.worldCamera = camera;
        gamePanel.queue = queue;
        BoosterPanel boosterPanel = BoosterPanel.Build(root, theme);
        LevelCompletePanel levelComplete = LevelCompletePanel.Build(root, theme);
        ResourcePanel resources = ResourcePanel.Build(root, theme);
        resources.flyOrigin = levelComplete.rewardCoinOrigin;
        OutOfSpacePopup outOfSpace = OutOfSpacePopup.Build(root, theme);
        RefillLifePopup refillLife = RefillLifePopup.Build(root, theme);
        MoreBoosterPopup moreBooster = MoreBoosterPopup.Build(root, theme);
        OnlyLifePopup onlyLife = OnlyLifePopup.Build(root, theme);
        LostLifePopup lostLife = LostLifePopup.Build(root, theme);
        BoosterIntroPopup boosterIntro = BoosterIntroPopup.Build(root, theme);
        SettingPopup setting = SettingPopup.Build(root, theme);
        ShopPanel shop = ShopPanel.Build(root, theme);
        // The toasts on a canvas of their own, over every other (the payment panels' too).
        ToastPanel toast = ToastPanel.Build(Ui.Canvas(scene, ToastPanel.CanvasName, ToastPanel.CanvasSortOrder).Node, theme);
        // Of cards stacked one over another, only the top one keeps its title ribbon.
        root.AddComponent<RibbonStack>();

        var ui = new UIManager
        {
            game = game, homePanel = home, gamePanel = gamePanel, boosterPanel = boosterPanel, resourcePanel = resources,
            levelCompletePanel = levelComplete, outOfSpacePopup = outOfSpace, refillLifePopup = refillLife,
            moreBoosterPopup = moreBooster, settingPopup = setting, onlyLifePopup = onlyLife, lostLifePopup = lostLife,
            boosterIntroPopup = boosterIntro, shopPanel = shop, toastPanel = toast,
        };
        root.AddComponent(ui);
        BasePanel[] screens =
        [
            home, gamePanel, boosterPanel, levelComplete, resources, outOfSpace, refillLife, moreBooster, onlyLife, lostLife,
            boosterIntro, setting, shop, toast,
        ];
        foreach (BasePanel screen in screens)
        {
            screen.game = game;
            screen.sound = sound;
            screen.ui = ui;
            screen.motion = switches.Motion;
        }
        levelComplete.RefreshRewardDisplay();
        boosterPanel.UseBoosters(boosters);
        setting.colorBlind = switches.ColorBlind;
        if (setting.keys is { } keys)
        {
            keys.game = game;
            keys.ui = ui;
        }
        game.screens = ui;
        if (taps is not null) taps.PointerOverInterface = new InterfaceHitTest(scene.Interface);
        return ui;
    }

    /// <summary>The owners of the switches the settings show beside the sound's.</summary>
    public sealed record InterfaceSwitches(MotionSetting Motion, ColorBlindAid ColorBlind);

    /// <summary>The toolkit's answer from its last layout: is there an element that catches the pointer here.</summary>
    private sealed class InterfaceHitTest(UiSystem system) : IPointerOverInterface
    {
        public bool IsPointerOverInterface(System.Numerics.Vector2 screenPosition) => system.IsPointerOverInterface(screenPosition);
    }
}
