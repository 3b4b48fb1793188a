using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// One booster's button during play: the lock with its unlock level, the icon with the stock, or the icon with a
/// plus sign when the stock is empty (a press then offers to buy one). It only shows what the booster manager
/// tells it and forwards presses; it acts only while the level is played.
/// </summary>
public sealed class BoosterButton : Component, IBoosterButton
{
    public BoosterType boosterType;
    public UiButton? button;
    public Node? boosterIconObject;
    public Node? plusObject;
    public Node? valueObject;
    public Node? lockObject;
    public UiText? valueText;
    public UiText? levelLockText;
    public bool forceLockState;
    public bool useMoreBoosterStateWhenEmpty = true;

    /// <summary>The stock a press uses; handed with the next three by the booster panel.</summary>
    public BoosterManager? boosters;

    /// <summary>The session a press asks (is the level played, the buy popup).</summary>
    public GameManager? game;

    /// <summary>The sound of a press.</summary>
    public SoundManager? sound;

    /// <summary>The screens, for the locked booster's toast.</summary>
    public UIManager? ui;
    private BoosterButtonState currentState = BoosterButtonState.Lock;
    // The face colour last applied; none before the first state.
    private BoosterButtonState? lookState;

    /// <summary>The face and band of a booster that is not locked.</summary>
    public Color faceColor = UiPalette.Secondary;
    public Color faceDepthColor = UiPalette.SecondaryDepth;

    /// <summary>The band under a locked booster's grey face.</summary>
    public static readonly Color LockedDepth = UiPalette.Hex("#9AA2AE");

    // The texts are written only when what they show changes.
    private int shownAmount = int.MinValue;
    private int shownUnlockLevel = int.MinValue;

    public BoosterType BoosterType => boosterType;
    // The design's read of the forced lock; nothing reads it yet.
    public bool IsForceLocked => forceLockState;
    public BoosterButtonState CurrentState => currentState;

    /// <summary>A round booster button of <paramref name="size"/> units with its icon, count badge, plus badge and lock.</summary>
    public static BoosterButton Build(Node parent, UiTheme theme, BoosterType type, float size)
    {
        UiButton face = Ui.IconButton(parent, type + "Button", UiIcon.None, theme.Secondary, theme.SecondaryDepth);
        face.Rect!.SizeDelta = new Vector2(size, size);
        face.TargetGraphic!.Depth = 12f;
        Node node = face.Node;
        UiImage icon = Ui.Icon(node, "Icon", MoreBoosterPopup.IconOf(type));
        icon.Fill(size * 0.2f, size * 0.18f, size * 0.2f, size * 0.22f);

        // The count: a small orange disc at the top-right edge.
        UiImage value = Ui.Circle(node, "Value", theme.RibbonColor)
            .At(UiRect.Anchor.TopRight, new Vector2(10f, -10f), new Vector2(78f, 78f), new Vector2(0.5f, 0.5f));
        value.RaycastTarget = false;
        value.OutlineWidth = 5f;
        value.OutlineColor = Color.White;
        UiText count = Ui.Label(value.Node, "Count", "0", 46f);
        count.Fill(6f, 4f, 6f, 8f);

        // The plus: a green disc in the same place.
        UiImage plus = Ui.Circle(node, "Plus", theme.Primary)
            .At(UiRect.Anchor.TopRight, new Vector2(10f, -10f), new Vector2(78f, 78f), new Vector2(0.5f, 0.5f));
        plus.RaycastTarget = false;
        plus.OutlineWidth = 5f;
        plus.OutlineColor = Color.White;
        Ui.Icon(plus.Node, "Icon", UiIcon.Plus).Fill(16f, 16f, 16f, 16f);

        // The lock: a padlock over the face and the level on a dark pill at the bottom edge.
        UiRect locked = Ui.Rect(node, "Lock");
        Ui.Icon(locked.Node, "Icon", UiIcon.Lock, Color.White).Fill(size * 0.26f, size * 0.16f, size * 0.26f, size * 0.3f);
        UiImage pill = Ui.Image(locked.Node, "LevelBack", theme.BarFace, 999f)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, 16f), new Vector2(size * 0.86f, 60f), new Vector2(0.5f, 0.5f));
        pill.RaycastTarget = false;
        UiText level = Ui.Label(pill.Node, "Level", "LV.1", 40f);
        level.Fill(8f, 2f, 8f, 4f);

        BoosterButton booster = node.AddComponent<BoosterButton>();
        booster.boosterType = type;
        booster.button = face;
        booster.faceColor = theme.Secondary;
        booster.faceDepthColor = theme.SecondaryDepth;
        booster.boosterIconObject = icon.Node;
        booster.valueObject = value.Node;
        booster.valueText = count;
        booster.plusObject = plus.Node;
        booster.lockObject = locked.Node;
        booster.levelLockText = level;
        booster.ApplyState(BoosterButtonState.Lock, 1);
        return booster;
    }

    protected override void Awake()
    {
        button ??= Node.GetComponent<UiButton>();
    }

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.OnClick.RemoveListener(OnPressed);
            button.OnClick.AddListener(OnPressed);
        }
        // Built before it is handed its stock: the panel's refresh registers it then.
        if (boosters is { } stock) stock.RegisterBoosterButton(this);
    }

    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(OnPressed);
        if (boosters is { } stock) stock.UnregisterBoosterButton(this);
    }

    public void SetAmount(int amount)
    {
        amount = Math.Max(0, amount);
        if (valueText is null || amount == shownAmount) return;
        shownAmount = amount;
        valueText.Text = CountText.Of(amount);
    }

    public BoosterButtonState ResolveState(int amount, bool isUnlocked)
    {
        if (forceLockState || !isUnlocked) return BoosterButtonState.Lock;
        if (amount <= 0) return useMoreBoosterStateWhenEmpty ? BoosterButtonState.MoreBooster : BoosterButtonState.Lock;
        return BoosterButtonState.Show;
    }

    public void RefreshVisual(int amount, bool isUnlocked, int unlockLevel)
    {
        SetAmount(amount);
        ApplyState(ResolveState(amount, isUnlocked), unlockLevel);
    }

    public void ApplyState(BoosterButtonState state, int unlockLevel)
    {
        SetActive(boosterIconObject, state != BoosterButtonState.Lock);
        SetActive(plusObject, state == BoosterButtonState.MoreBooster);
        SetActive(valueObject, state == BoosterButtonState.Show);
        SetActive(lockObject, state == BoosterButtonState.Lock);
        // A locked booster keeps a grey face with the padlock on it, and still answers a press with its unlock level.
        if (button is not null && button.TargetGraphic is { } face && state != lookState)
        {
            bool locked = state == BoosterButtonState.Lock;
            button.SetNormalColor(locked ? UiPalette.Disabled : faceColor);
            face.DepthColor = locked ? LockedDepth : faceDepthColor;
            lookState = state;
        }
        if (button is not null) button.Interactable = true;
        int level = Math.Max(1, unlockLevel);
        if (levelLockText is not null && level != shownUnlockLevel)
        {
            shownUnlockLevel = level;
            levelLockText.Text = "LV." + CountText.Of(level);
        }
        currentState = state;
    }

    /// <summary>A press of the button (also what a click does): use one, or offer to buy one, only while the level is played.</summary>
    public void OnPressed()
    {
        GameManager session = Unwired(game, "game manager");
        if (session.FlowState != GameFlowState.IN_GAME) return;
        SoundManager sounds = Unwired(sound, "sound manager");
        switch (currentState)
        {
            case BoosterButtonState.Lock:
                sounds.PlayRefusedTapSound();
                Unwired(ui, "UI manager").ShowToast(LockedToast(shownUnlockLevel));
                break;
            case BoosterButtonState.Show:
                if (Unwired(boosters, "booster manager").UseBooster(boosterType)) sounds.PlayBoosterSound();
                else sounds.PlayRefusedTapSound();
                break;
            case BoosterButtonState.MoreBooster:
                sounds.PlayButtonClickSound();
                session.ShowRefillBoosterPopup(boosterType);
                break;
        }
    }

    private static T Unwired<T>(T? handed, string what) where T : class =>
        handed ?? throw new InvalidOperationException($"BoosterButton: no {what} was handed to it.");

    /// <summary>A locked booster's answer to a press ("Unlocks at level 3").</summary>
    public static string LockedToast(int unlockLevel) =>
        string.Format(CultureInfo.InvariantCulture, "Unlocks at level {0}", Math.Max(1, unlockLevel));

    private static void SetActive(Node? node, bool active)
    {
        if (node is not null && node.ActiveSelf != active) node.SetActive(active);
    }
}
