using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Flow;

namespace Beltshot.Game.UI;

/// <summary>One stop of the home screen's road map.</summary>
public sealed class RoadMapItem
{
    public Node? container;
    public UiText? levelText;
}

/// <summary>The start screen: the level, the road map of the next three, play and settings.</summary>
public sealed class HomePanel : BasePanel
{
    public UiText? currentLevelText;
    public UiButton? playButton;
    public UiButton? settingButton;
    public RoadMapItem? object1;
    public RoadMapItem? object2;
    public RoadMapItem? object3;
    public int currentLevel = 1;
    public readonly UiEvent onPlayClicked = new();
    public readonly UiEvent onSettingClicked = new();

    protected override void Start()
    {
        if (GameManager.Instance is { } game) currentLevel = Math.Max(1, game.isTestMode ? game.levelTestIndex : game.CurrentLevelIndex);
        RefreshUI();
        playButton?.OnClick.RemoveListener(OnPlay);
        playButton?.OnClick.AddListener(OnPlay);
        settingButton?.OnClick.RemoveListener(OnSetting);
        settingButton?.OnClick.AddListener(OnSetting);
    }

    protected override void OnDestroy()
    {
        playButton?.OnClick.RemoveListener(OnPlay);
        settingButton?.OnClick.RemoveListener(OnSetting);
        base.OnDestroy();
    }

    public void SetCurrentLevel(int level)
    {
        currentLevel = Math.Max(1, level);
        RefreshUI();
    }

    public void RefreshUI()
    {
        int l = Math.Max(1, currentLevel);
        if (currentLevelText is not null) currentLevelText.Text = CountText.Level(l);
        SetStop(object1, l + 1);
        SetStop(object2, l + 2);
        SetStop(object3, l + 3);
    }

    private static void SetStop(RoadMapItem? item, int level)
    {
        if (item?.levelText is { } text) text.Text = CountText.Of(level);
    }

    private void OnPlay()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        GameManager.Instance?.HandleHomePlayRequest();
        onPlayClicked.Invoke();
    }

    private void OnSetting()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        GameManager.Instance?.ShowSettingsPopup();
        onSettingClicked.Invoke();
    }

    /// <summary>
    /// The home screen: a sky over the board, the game's name, the road map (the next three levels above the
    /// current one, joined by a dotted road) and the big play button with the level on it; the settings gear sits
    /// under the resource bar.
    /// </summary>
    public static HomePanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "HomePanel");
        group.SetVisible(false);
        UiImage sky = Ui.Image(group.Node, "Backdrop", UiPalette.Hex("#7EC8F2"));
        sky.GradientBottom = UiPalette.Hex("#BFE6FF");
        UiRect safe = Ui.Rect(group.Node, "Safe");
        safe.Node.AddComponent<SafeArea>();

        UiText title = Ui.Label(safe.Node, "Title", "BELTSHOT", 150f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 230f), new Vector2(900f, 190f), new Vector2(0.5f, 0f));
        title.OutlineWidth = 10f;
        title.Color = UiPalette.Hex("#FFE14D");
        UiText tagline = Ui.Label(safe.Node, "Tagline", "Clear the board, one colour at a time", 46f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 420f), new Vector2(900f, 70f), new Vector2(0.5f, 0f));
        tagline.OutlineWidth = 3f;

        // The road: three stops climbing from the current level, on a dotted line.
        UiRect road = Ui.Rect(safe.Node, "RoadMap").At(UiRect.Anchor.Center, new Vector2(0f, 60f), new Vector2(700f, 760f));
        Vector2[] stops = [new(0f, 330f), new(-150f, 110f), new(120f, -110f), new(-60f, -330f)];
        for (int s = 0; s + 1 < stops.Length; s++)
        {
            for (int d = 1; d < 6; d++)
            {
                Vector2 p = Vector2.Lerp(stops[s], stops[s + 1], d / 6f);
                UiImage dot = Ui.Circle(road.Node, $"Dot {s}.{d}", Color.White with { A = 0.85f })
                    .At(UiRect.Anchor.Center, p, new Vector2(22f, 22f));
                dot.RaycastTarget = false;
            }
        }
        RoadMapItem[] items = new RoadMapItem[3];
        for (int i = 0; i < 3; i++)
        {
            UiImage stop = Ui.Circle(road.Node, $"Stop {i + 1}", UiPalette.Hex("#FFFFFF"))
                .At(UiRect.Anchor.Center, stops[i + 1], new Vector2(150f, 150f));
            stop.Depth = 10f;
            stop.DepthColor = UiPalette.Hex("#A9C6DD");
            stop.RaycastTarget = false;
            UiImage lockIcon = Ui.Icon(stop.Node, "Lock", UiIcon.Lock, UiPalette.Hex("#9AA6B8"))
                .At(UiRect.Anchor.Top, new Vector2(0f, -34f), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));
            lockIcon.RaycastTarget = false;
            UiText number = Ui.Text(stop.Node, "Level", "", 64f, theme.Ink).Fill(10f, 20f, 10f, 20f);
            number.TabularDigits = true;
            items[i] = new RoadMapItem { container = stop.Node, levelText = number };
        }
        UiImage current = Ui.Circle(road.Node, "Current", theme.Primary)
            .At(UiRect.Anchor.Center, stops[0], new Vector2(190f, 190f));
        current.Depth = 12f;
        current.DepthColor = theme.PrimaryDepth;
        current.RaycastTarget = false;
        Ui.Icon(current.Node, "Star", UiIcon.Star, UiPalette.Hex("#FFE14D")).Fill(40f, 36f, 40f, 44f);

        UiButton play = theme.PrimaryButton(safe.Node, "PlayButton", "Level 1", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -260f), new Vector2(640f, 190f), new Vector2(0.5f, 1f));
        UiText playLabel = play.Node.FindChild("Label")!.GetComponent<UiText>()!;
        playLabel.FontSize = 84f;
        UiButton setting = Ui.IconButton(safe.Node, "SettingButton", UiIcon.Gear, theme.Secondary, theme.SecondaryDepth)
            .At(UiRect.Anchor.TopRight, new Vector2(-40f, 190f), theme.RoundButton, new Vector2(1f, 0f));

        HomePanel panel = group.Node.AddComponent<HomePanel>();
        panel.canvasGroup = group;
        panel.currentLevelText = playLabel;
        panel.playButton = play;
        panel.settingButton = setting;
        panel.object1 = items[0];
        panel.object2 = items[1];
        panel.object3 = items[2];
        return panel;
    }
}
