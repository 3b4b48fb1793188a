using Beltshot.Game.Play.Board;
using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>One stop of the home screen's road map.</summary>
public sealed class RoadMapItem
{
    public Node? container;
    public UiText? levelText;
}

/// <summary>
/// The start screen: the game's name, a road map of the levels the player scrolls through (past ones done, the
/// current one centred at the start, the next ones locked, every tenth marked hard), the play button with the
/// level on it, breathing while it waits, and the settings gear.
/// </summary>
public sealed class HomePanel : BasePanel
{
    /// <summary>How many levels past the current one the road runs.</summary>
    public const int LevelsAhead = 20;
    /// <summary>Every this many levels is a hard one.</summary>
    public const int HardLevelEvery = 10;
    /// <summary>Distance between two stops along the road, in reference units.</summary>
    public const float StopSpacing = 230f;
    /// <summary>The play button's breath: its largest scale and the length of one breath in seconds.</summary>
    public const float BreathScale = 1.04f;
    public const float BreathSeconds = 1.2f;

    private const float RoadEndMargin = 190f;
    private const float StopSize = 150f;
    private const float CurrentStopSize = 184f;
    private const int FloatingStops = 14;
    private const float EdgeFade = 80f;
    private static readonly Color SkyTop = UiPalette.Hex("#7EC8F2");
    private static readonly Color SkyBottom = UiPalette.Hex("#BFE6FF");

    /// <summary>
    /// Build points this at the play button's own label, so refreshing the level rewrites the
    /// button's caption.
    /// </summary>
    public UiText? currentLevelText;
    public UiButton? playButton;
    public UiButton? settingButton;
    public RoadMapItem? object1;
    public RoadMapItem? object2;
    public RoadMapItem? object3;
    public int currentLevel = 1;
    public readonly UiEvent onPlayClicked = new();
    public readonly UiEvent onSettingClicked = new();

    /// <summary>The scrolled road (wheel and drag).</summary>
    public UiScrollView? roadMap;

    // The first four stops always stand for the current level and the three after it; the others float to
    // whichever levels are in view, so a road of any length costs a handful of stops.
    private RoadStop[] stops = [];
    private int shownLevel = -1;
    private bool centrePending = true;
    private float breath;
    private UiImage? sky, fadeTop, fadeBottom;

    public enum StopKind
    {
        Done,
        Current,
        Locked,
    }

    /// <summary>What the road shows for <paramref name="level"/> while the player is at <paramref name="current"/>.</summary>
    public static StopKind KindOf(int level, int current) =>
        level < current ? StopKind.Done : level == current ? StopKind.Current : StopKind.Locked;

    public static bool IsHardLevel(int level) => level > 0 && level % HardLevelEvery == 0;

    /// <summary>The last level on the road.</summary>
    public int LastRoadLevel => Math.Max(1, currentLevel) + LevelsAhead;

    protected override void Start()
    {
        currentLevel = Math.Max(1, Game.isTestMode ? Game.levelTestIndex : Game.CurrentLevelIndex);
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
        if (l != shownLevel)
        {
            shownLevel = l;
            centrePending = true;
            LayRoad();
        }
    }

    private static void SetStop(RoadMapItem? item, int level)
    {
        if (item?.levelText is { } text) text.Text = CountText.Of(level);
    }

    public override void Show()
    {
        // The road is laid out only while the home screen is up: during play it costs nothing.
        if (roadMap is not null && !roadMap.Node.ActiveSelf) roadMap.Node.SetActive(true);
        centrePending = true;
        base.Show();
    }

    protected override void OnHidden()
    {
        if (roadMap is not null && roadMap.Node.ActiveSelf) roadMap.Node.SetActive(false);
    }

    protected override void Update()
    {
        if (Scene is not { } scene || !IsOpen) return;
        Breathe(scene.Time.UnscaledDeltaTime);
        if (roadMap is null) return;
        if (centrePending && roadMap.Node.GetComponent<UiRect>() is { Size.Y: > 0f } viewport)
        {
            centrePending = false;
            roadMap.Offset = RoadY(Math.Max(1, currentLevel)) - viewport.Size.Y * 0.5f;
        }
        LayRoad();
        MatchSky();
    }

    // The two fades take the sky's colour where they stand (it shades from top to bottom).
    private void MatchSky()
    {
        if (sky?.Rect is not { } skyRect || skyRect.ScreenBox.Height <= 0f) return;
        UiBox box = skyRect.ScreenBox;
        Color At(float y) => Color.Lerp(SkyTop, SkyBottom, Math.Clamp((y - box.Y) / box.Height, 0f, 1f));
        if (fadeTop?.Rect is { } top)
        {
            fadeTop.Color = At(top.ScreenBox.Y);
            fadeTop.GradientBottom = At(top.ScreenBox.Bottom) with { A = 0f };
        }
        if (fadeBottom?.Rect is { } bottom)
        {
            // Nearly clear rather than clear at its top: a graphic whose own colour is clear is not drawn at all.
            fadeBottom.Color = At(bottom.ScreenBox.Y) with { A = 1f / 255f };
            fadeBottom.GradientBottom = At(bottom.ScreenBox.Bottom);
        }
    }

    // An idle play button breathes (1.0 to 1.04 and back); under the pointer, pressed, or with reduced motion it holds still.
    private void Breathe(float dt)
    {
        if (playButton is null) return;
        bool idle = playButton.State is UiSelectionState.Normal or UiSelectionState.Disabled && !Motion.IsReduced;
        breath = idle ? (breath + dt) % BreathSeconds : 0f;
        float scale = 1f + (BreathScale - 1f) * 0.5f * (1f - MathF.Cos(breath / BreathSeconds * 2f * MathF.PI));
        playButton.Node.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Where a level's stop stands down the road's content, from its top (the last level is at the top).</summary>
    public float RoadY(int level) => RoadEndMargin + (LastRoadLevel - level) * StopSpacing;

    /// <summary>The road's sideways swing at a level, from the middle.</summary>
    public static float RoadX(int level) => 200f * MathF.Sin(level * 0.8f);

    /// <summary>The stop showing <paramref name="level"/> on the road, or null while that level is out of view.</summary>
    public Node? StopOf(int level)
    {
        for (int i = 0; i < stops.Length; i++)
            if (stops[i].Level == level && stops[i].Item.container is { ActiveSelf: true } node) return node;
        return null;
    }

    // Puts the fixed stops on the current level and the three after it, and the floating ones on the other levels in view.
    private void LayRoad()
    {
        if (stops.Length == 0 || roadMap?.Content is not { } content) return;
        int current = Math.Max(1, currentLevel), last = LastRoadLevel;
        content.SizeDelta = new Vector2(0f, 2f * RoadEndMargin + (last - 1) * StopSpacing);
        for (int i = 0; i < 4; i++) stops[i].Assign(i == 0 || current + i <= last ? current + i : 0, current, this);

        float top = roadMap.Offset, height = roadMap.Node.GetComponent<UiRect>()?.Size.Y ?? 0f;
        int highest = Math.Min(last, last - (int)MathF.Floor((top - RoadEndMargin - StopSpacing) / StopSpacing));
        int lowest = Math.Max(1, last - (int)MathF.Ceiling((top + height - RoadEndMargin + StopSpacing) / StopSpacing));
        // Each floating stop keeps its level while that level stays in view; the free ones take the levels not yet shown.
        for (int i = 4; i < stops.Length; i++)
        {
            int level = stops[i].Level;
            if (level < lowest || level > highest || (level >= current && level <= current + 3)) stops[i].Assign(0, current, this);
        }
        int next = 4;
        for (int level = lowest; level <= highest; level++)
        {
            if (level >= current && level <= current + 3) continue;
            if (Shows(level)) continue;
            while (next < stops.Length && stops[next].Level != 0) next++;
            if (next >= stops.Length) break;
            stops[next].Assign(level, current, this);
        }
    }

    private bool Shows(int level)
    {
        for (int i = 4; i < stops.Length; i++) if (stops[i].Level == level) return true;
        return false;
    }

    private void OnPlay()
    {
        Click();
        Game.HandleHomePlayRequest();
        onPlayClicked.Invoke();
    }

    private void OnSetting()
    {
        Click();
        Game.ShowSettingsPopup();
        onSettingClicked.Invoke();
    }

    /// <summary>
    /// The home screen: a sky, the game's name, the road map filling the height between the name and the play
    /// button (a scroll view of stops on a dotted road), the big play button with the level on it; the settings gear
    /// sits under the resource bar.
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

        // The road: every level from the first to some way past the current one, climbing up the screen, in a view
        // the player scrolls with the wheel or by dragging; it takes all the height between the name and the button.
        UiRect road = Ui.Rect(safe.Node, "RoadMap");
        road.Stretch(0f, 500f, 0f, 430f);
        UiScrollView scroll = road.Node.AddComponent<UiScrollView>();
        UiImage catcher = road.Node.AddComponent<UiImage>();
        catcher.Color = Color.Clear;
        UiRect content = Ui.Rect(road.Node, "Content");
        scroll.Content = content;
        var stops = new RoadStop[4 + FloatingStops];
        for (int i = 0; i < stops.Length; i++) stops[i] = RoadStop.Build(content.Node, theme, i < 4 ? $"Stop {i}" : $"Road stop {i}");
        // The road melts into the sky at both ends of the view instead of being cut off.
        UiImage fadeTop = Ui.Image(road.Node, "FadeTop", Color.Clear).At(UiRect.Anchor.Top, Vector2.Zero, new Vector2(0f, EdgeFade), new Vector2(0.5f, 0f));
        fadeTop.Rect!.AnchorMin = new Vector2(0f, 0f);
        fadeTop.Rect.AnchorMax = new Vector2(1f, 0f);
        fadeTop.RaycastTarget = false;
        UiImage fadeBottom = Ui.Image(road.Node, "FadeBottom", Color.Clear).At(UiRect.Anchor.Bottom, Vector2.Zero, new Vector2(0f, EdgeFade), new Vector2(0.5f, 1f));
        fadeBottom.Rect!.AnchorMin = new Vector2(0f, 1f);
        fadeBottom.Rect.AnchorMax = new Vector2(1f, 1f);
        fadeBottom.RaycastTarget = false;

        UiButton play = theme.PrimaryButton(safe.Node, "PlayButton", "Level 1", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -310f), new Vector2(640f, 190f), new Vector2(0.5f, 0.5f));
        UiText playLabel = play.Node.FindChild("Label")!.GetComponent<UiText>()!;
        playLabel.FontSize = 84f;
        // The first stop of Tab on the home screen: what the screen is for, before the bar's buttons above it.
        play.FocusOrder = -1;
        UiButton setting = Ui.IconButton(safe.Node, "SettingButton", UiIcon.Gear, theme.Secondary, theme.SecondaryDepth)
            .At(UiRect.Anchor.TopRight, new Vector2(-40f, 190f), theme.RoundButton, new Vector2(1f, 0f));

        HomePanel panel = group.Node.AddComponent<HomePanel>();
        panel.canvasGroup = group;
        panel.currentLevelText = playLabel;
        panel.playButton = play;
        panel.settingButton = setting;
        panel.roadMap = scroll;
        panel.sky = sky;
        panel.fadeTop = fadeTop;
        panel.fadeBottom = fadeBottom;
        panel.stops = stops;
        panel.object1 = stops[1].Item;
        panel.object2 = stops[2].Item;
        panel.object3 = stops[3].Item;
        road.Node.SetActive(false);
        return panel;
    }

    /// <summary>One stop of the road: a disc with the level, a padlock while locked, a tick once done, a tag when hard, and the dots up to the next.</summary>
    private sealed class RoadStop
    {
        private UiRect rect = null!;
        private UiImage disc = null!;
        private UiText number = null!;
        private Node lockNode = null!;
        private UiText lockNumber = null!;
        private Node doneBadge = null!;
        private Node hardTag = null!;
        private UiImage[] dots = [];
        private StopKind kind = (StopKind)(-1);
        private bool hard;
        private UiTheme theme = null!;

        public int Level { get; private set; } = -1;
        public RoadMapItem Item { get; private set; } = null!;

        public static RoadStop Build(Node content, UiTheme theme, string name)
        {
            var stop = new RoadStop { theme = theme };
            UiRect rect = Ui.Rect(content, name).Place(UiRect.Anchor.Top, Vector2.Zero, new Vector2(StopSize, StopSize), new Vector2(0.5f, 0.5f));
            stop.rect = rect;
            // The dots first, so the discs cover their ends.
            stop.dots = new UiImage[3];
            for (int d = 0; d < stop.dots.Length; d++)
            {
                UiImage dot = Ui.Circle(rect.Node, $"Dot {d}", Color.White with { A = 0.85f })
                    .At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(22f, 22f));
                dot.RaycastTarget = false;
                stop.dots[d] = dot;
            }
            UiImage disc = Ui.Circle(rect.Node, "Disc", Color.White);
            disc.Fill();
            disc.Depth = 12f;
            disc.RaycastTarget = false;
            stop.disc = disc;
            UiText number = Ui.Label(disc.Node, "Level", "", 64f).Fill(8f, 18f, 8f, 22f);
            number.ShrinkToFit = true;
            stop.number = number;

            // Locked: the booster buttons' padlock on the grey face, the level on a dark pill at the bottom edge.
            UiRect locked = Ui.Rect(disc.Node, "Lock");
            locked.Fill();
            Ui.Icon(locked.Node, "Icon", UiIcon.Lock, Color.White).Fill(StopSize * 0.26f, StopSize * 0.14f, StopSize * 0.26f, StopSize * 0.32f);
            UiImage pill = Ui.Image(locked.Node, "LevelBack", theme.BarFace, 999f)
                .At(UiRect.Anchor.Bottom, new Vector2(0f, 14f), new Vector2(StopSize * 0.9f, 56f), new Vector2(0.5f, 0.5f));
            pill.RaycastTarget = false;
            stop.lockNumber = Ui.Label(pill.Node, "Level", "", 40f).Fill(8f, 2f, 8f, 4f);
            stop.lockNumber.ShrinkToFit = true;
            stop.lockNode = locked.Node;

            // Done: a white disc with a green tick at the top-right edge.
            UiImage done = Ui.Circle(disc.Node, "Done", Color.White)
                .At(UiRect.Anchor.TopRight, new Vector2(-8f, 8f), new Vector2(60f, 60f), new Vector2(0.5f, 0.5f));
            done.RaycastTarget = false;
            Ui.Icon(done.Node, "Icon", UiIcon.Check, theme.Primary).Fill(10f, 10f, 10f, 10f);
            stop.doneBadge = done.Node;

            // Hard: a red tag over the disc.
            UiImage tag = Ui.Image(disc.Node, "Hard", theme.Danger, 999f)
                .At(UiRect.Anchor.Top, new Vector2(0f, -14f), new Vector2(132f, 50f), new Vector2(0.5f, 0.5f));
            tag.Depth = 6f;
            tag.DepthColor = theme.DangerDepth;
            tag.RaycastTarget = false;
            Ui.Label(tag.Node, "Text", "HARD", 34f).Fill(4f, 0f, 4f, 2f);
            stop.hardTag = tag.Node;

            stop.Item = new RoadMapItem { container = rect.Node, levelText = number };
            stop.Assign(0, 1, null);
            return stop;
        }

        /// <summary>Shows <paramref name="level"/> (0 hides the stop) as seen from <paramref name="current"/>.</summary>
        public void Assign(int level, int current, HomePanel? panel)
        {
            StopKind k = level > 0 ? KindOf(level, current) : StopKind.Locked;
            bool h = IsHardLevel(level);
            if (level == Level && k == kind && h == hard) return;
            bool moved = level != Level;
            Level = level;
            if (level <= 0 || panel is null)
            {
                if (rect.Node.ActiveSelf) rect.Node.SetActive(false);
                return;
            }
            if (!rect.Node.ActiveSelf) rect.Node.SetActive(true);
            if (moved)
            {
                float size = k == StopKind.Current ? CurrentStopSize : StopSize;
                rect.Place(UiRect.Anchor.Top, new Vector2(RoadX(level), panel.RoadY(level)), new Vector2(size, size), new Vector2(0.5f, 0.5f));
                string text = CountText.Of(level);
                number.Text = text;
                lockNumber.Text = text;
                // The dots lead up to the next level's stop; the last stop has none.
                Vector2 toNext = new(RoadX(level + 1) - RoadX(level), -StopSpacing);
                bool lastStop = level >= panel.LastRoadLevel;
                for (int d = 0; d < dots.Length; d++)
                {
                    dots[d].Node.SetActive(!lastStop);
                    dots[d].Rect!.AnchoredPosition = toNext * (0.4f + 0.1f * d);
                }
            }
            if (k != kind || moved)
            {
                float size = k == StopKind.Current ? CurrentStopSize : StopSize;
                rect.SizeDelta = new Vector2(size, size);
            }
            kind = k;
            hard = h;
            (Color face, Color depth) = k switch
            {
                StopKind.Done => (theme.Primary, theme.PrimaryDepth),
                StopKind.Current => (theme.RibbonColor, theme.RibbonDepth),
                _ => (UiPalette.Disabled, UiPalette.Hex("#959DAA")),
            };
            disc.Color = face;
            disc.DepthColor = depth;
            disc.OutlineWidth = h ? 8f : k == StopKind.Current ? 8f : 0f;
            disc.OutlineColor = h ? theme.Danger : Color.White;
            number.FontSize = k == StopKind.Current ? 80f : 64f;
            number.Node.SetActive(k != StopKind.Locked);
            lockNode.SetActive(k == StopKind.Locked);
            doneBadge.SetActive(k == StopKind.Done);
            hardTag.SetActive(h);
        }
    }
}
