using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Boosters;

namespace Beltshot.Game.UI;

/// <summary>
/// The row of booster buttons at the bottom of the screen during play. Every change of a booster's stock and
/// every use refreshes all of them.
/// </summary>
public sealed class BoosterPanel : BasePanel
{
    public const float ButtonSize = 170f;
    public const float ButtonSpacing = 230f;

    public bool autoFindBoosterButtons = true;
    public BoosterButton[] boosterButtons = [];

    // The manager the handlers were added to: they are removed from that one, and one that replaced it gets them afresh.
    private BoosterManager? subscribed;

    /// <summary>Builds the panel's look under the canvas, hidden: a soft tray at the bottom holding Magnet, Shuffle and Fever.</summary>
    public static BoosterPanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "BoosterPanel");
        group.SetVisible(false);
        UiImage tray = Ui.Image(group.Node, "Tray", theme.BarFace with { A = 0.35f }, 70f)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -28f), new Vector2(3 * ButtonSpacing + 60f, ButtonSize + 64f), new Vector2(0.5f, 1f));
        tray.RaycastTarget = false;
        BoosterType[] types = [BoosterType.Magnet, BoosterType.Shuffle, BoosterType.Fever];
        for (int i = 0; i < types.Length; i++)
        {
            BoosterButton b = BoosterButton.Build(tray.Node, theme, types[i], ButtonSize);
            b.Node.GetComponent<UiRect>()!.Place(UiRect.Anchor.Center, new Vector2((i - 1) * ButtonSpacing, -6f), new Vector2(ButtonSize, ButtonSize));
        }
        BoosterPanel panel = group.Node.AddComponent<BoosterPanel>();
        panel.canvasGroup = group;
        return panel;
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

    /// <summary>Shows every button its booster's stock, lock and unlock level (and makes sure they are registered).</summary>
    public void RefreshBoosterButtons()
    {
        if (BoosterManager.Instance is not { } boosters) return;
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
        BoosterManager? boosters = BoosterManager.Instance;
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
