using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.UI;

/// <summary>
/// The row of booster buttons at the bottom of the screen during play, or a column at the right of a wide window
/// (where the height is short and the width to spare). Every change of a booster's stock and every use refreshes
/// all of them.
/// </summary>
public sealed class BoosterPanel : BasePanel
{
    public const float ButtonSize = 170f;
    public const float ButtonSpacing = 230f;

    public bool autoFindBoosterButtons = true;
    public BoosterButton[] boosterButtons = [];

    /// <summary>The stock the buttons show and use; handed by the interface builder (<see cref="UseBoosters"/>).</summary>
    public BoosterManager? boosters;

    // The manager the handlers were added to: they are removed from that one, and one that replaced it gets them afresh.
    private BoosterManager? subscribed;
    private UiRect? tray;
    private BoosterButton[] trayButtons = [];
    private int laidOutAs = -1;

    /// <summary>Builds the panel's look under the canvas, hidden: a soft tray at the bottom holding Magnet, Shuffle and Fever.</summary>
    public static BoosterPanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "BoosterPanel");
        group.SetVisible(false);
        UiImage tray = Ui.Image(group.Node, "Tray", theme.BarFace with { A = 0.35f }, 70f)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -28f), new Vector2(3 * ButtonSpacing + 60f, ButtonSize + 64f), new Vector2(0.5f, 1f));
        tray.RaycastTarget = false;
        BoosterType[] types = [BoosterType.Magnet, BoosterType.Shuffle, BoosterType.Fever];
        var buttons = new BoosterButton[types.Length];
        for (int i = 0; i < types.Length; i++) buttons[i] = BoosterButton.Build(tray.Node, theme, types[i], ButtonSize);
        BoosterPanel panel = group.Node.AddComponent<BoosterPanel>();
        panel.canvasGroup = group;
        panel.tray = tray.Node.GetComponent<UiRect>();
        panel.trayButtons = buttons;
        panel.LayOut(wide: false);
        return panel;
    }

    // Before the interface lays itself out (its canvases update late in the frame).
    protected override void Update()
    {
        Beltshot.Engine.Rendering.Screen screen = Scene!.Rendering.Screen;
        LayOut(ScreenBands.IsWide(screen.Width, screen.Height));
    }

    /// <summary>A row along the bottom, or on a wide window a column at the right, centred in the height below the top bar.</summary>
    private void LayOut(bool wide)
    {
        if (tray is null || laidOutAs == (wide ? 1 : 0)) return;
        laidOutAs = wide ? 1 : 0;
        float across = 3 * ButtonSpacing + 60f, thick = ButtonSize + 64f;
        // The column is wider and taller by the count badges' reach past the buttons' top-right corners, and the
        // buttons sit left of and below its middle, so the badges stay on the tray (and inside the column's band).
        const float badgeRoom = 40f;
        if (wide)
            tray.Place(UiRect.Anchor.Right, new Vector2(-ScreenBands.SideMarginUnits, 0.5f * ScreenBands.TopUnits),
                new Vector2(thick + badgeRoom, across + badgeRoom), new Vector2(1f, 0.5f));
        else tray.Place(UiRect.Anchor.Bottom, new Vector2(0f, -28f), new Vector2(across, thick), new Vector2(0.5f, 1f));
        for (int i = 0; i < trayButtons.Length; i++)
        {
            Vector2 at = wide ? new Vector2(-0.5f * badgeRoom, (i - 1) * ButtonSpacing + 0.5f * badgeRoom) : new Vector2((i - 1) * ButtonSpacing, -6f);
            trayButtons[i].Node.GetComponent<UiRect>()!.Place(UiRect.Anchor.Center, at, new Vector2(ButtonSize, ButtonSize));
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!autoFindBoosterButtons) return;
        var found = new List<BoosterButton>();
        Node.GetComponentsInChildren(found, includeInactive: true);
        boosterButtons = [.. found];
    }

    protected override void OnEnable()
    {
        Subscribe();
        RefreshBoosterButtons();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// Hands the panel and its buttons the booster stock and the panel's own session, sound and screens (which the
    /// builder has handed it first), and shows the buttons the stock.
    /// </summary>
    public void UseBoosters(BoosterManager manager)
    {
        boosters = manager;
        for (int i = 0; i < boosterButtons.Length; i++)
        {
            if (boosterButtons[i] is not { } b) continue;
            b.boosters = manager;
            b.game = game;
            b.sound = sound;
            b.ui = ui;
        }
        RefreshBoosterButtons();
    }

    /// <summary>Shows every button its booster's stock, lock and unlock level (and makes sure they are registered).</summary>
    public void RefreshBoosterButtons()
    {
        // The panel wakes, hidden, as it is built, before the builder hands it the stock.
        if (this.boosters is not { } boosters) return;
        if (subscribed != boosters) Subscribe();
        for (int i = 0; i < boosterButtons.Length; i++)
        {
            BoosterButton? b = boosterButtons[i];
            if (b is null || b.IsDestroyed) continue;
            boosters.RegisterBoosterButton(b);
            BoosterType type = b.BoosterType;
            b.RefreshVisual(boosters.GetBoosterAmount(type), boosters.IsBoosterUnlocked(type), boosters.GetBoosterUnlockLevel(type));
        }
    }

    /// <summary>The button of a booster, or null.</summary>
    public BoosterButton? ButtonOf(BoosterType type)
    {
        for (int i = 0; i < boosterButtons.Length; i++)
            if (boosterButtons[i] is { } b && b.BoosterType == type) return b;
        return null;
    }

    public override void Show()
    {
        RefreshBoosterButtons();
        base.Show();
    }

    private void Subscribe()
    {
        if (subscribed == boosters) return;
        Unsubscribe();
        if (boosters is null) return;
        boosters.OnBoosterAmountChanged += OnAmountChanged;
        boosters.OnBoosterUsed += OnUsed;
        subscribed = boosters;
    }

    private void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.OnBoosterAmountChanged -= OnAmountChanged;
        subscribed.OnBoosterUsed -= OnUsed;
        subscribed = null;
    }

    private void OnAmountChanged(BoosterType type, int amount) => RefreshBoosterButtons();

    private void OnUsed(BoosterType type) => RefreshBoosterButtons();
}
