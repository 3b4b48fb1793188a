using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// How a shooter shows what it can do, with no effect on play: a shooter that can be tapped from the queue stands
/// raised on a white ring and bobs slowly (a gold ring while a Magnet frees it), shooters in the queue turn their faces
/// to the player, the one under the pointer lights up, a refused tap flashes it red, and its number punches when a
/// shot is spent. Everything is worked out per frame from timers and the shooter's state: nothing allocates.
/// </summary>
public sealed class ShooterLook : Behaviour
{
    public const string CharacterPath = "Root/bodyRoot/Char";
    public const string OutlineName = "Outline";

    /// <summary>How high a tappable shooter stands above the others.</summary>
    public float raiseHeight = 0.16f;
    public float bobHeight = 0.045f;
    /// <summary>Bobs a second.</summary>
    public float bobRate = 0.55f;
    public float refusalFlashDuration = 0.45f;
    public Color refusalColor = Color.FromBytes(0xFF, 0x2A, 0x2A);
    public float ammoPunchDuration = 0.22f;
    public float ammoPunchScale = 0.55f;
    /// <summary>How much nearer white the shooter under the pointer is drawn.</summary>
    public float hoverLighten = 0.3f;
    public Color outlineColor = Color.White;
    public Color magnetOutlineColor = Color.FromBytes(0xFF, 0xC8, 0x2E);

    /// <summary>The scene's watcher over the looks, which this look joins as it wakes.</summary>
    public ShooterLookDirector director = null!;

    private Follower? shooter;
    private Node? character;
    private Node? outline;
    private MeshRenderer? outlineRenderer;
    private Node? ammoNode;
    private Node? symbol;
    private Vector3 symbolRest;
    private Vector3 characterRest;
    private Vector3 ammoRest;
    private float ammoSizeRest;
    private float raise;
    private float yaw;
    private float shownYaw = float.NaN;
    private float labelLift;
    private float phase;
    private double refusedAt = double.NegativeInfinity;
    private double punchedAt = double.NegativeInfinity;
    private Color shownColor;
    private float queueScale = 1f;
    private float shownScale = 1f;
    private bool partsHidden;
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<TextLabel> labels = [];

    /// <summary>Set by the scene's <see cref="ShooterLookDirector"/> for the shooter under the pointer.</summary>
    internal bool IsHovered { get; set; }

    /// <summary>How far the number is lifted to keep clear of a neighbour's on the belt; set by the director.</summary>
    internal float LabelLiftTarget { get; set; }

    public Follower? Shooter => shooter;

    /// <summary>Whether a tap would take this shooter from the queue now.</summary>
    public bool IsTappableInQueue => shooter is { State: FollowerState.IN_QUEUE } s && (s.canTapToConveyorFromQueue || IsMagnetOn);

    /// <summary>Freed by a Magnet: tappable now though it is not at the front of its column.</summary>
    public bool IsFreedByMagnet => shooter is { State: FollowerState.IN_QUEUE, canTapToConveyorFromQueue: false } && IsMagnetOn;

    /// <summary>Whether a tap on this shooter is one the game would take: from the queue as above, or from a waiting slot.</summary>
    public bool IsTappable => IsTappableInQueue || shooter is { State: FollowerState.IN_WAITING };

    private bool IsMagnetOn => shooter!.boosterManager.CurrentBoosterState == BoosterState.In_Magnet;

    /// <summary>After the shooters, which change state and aim in their own step.</summary>
    public override int UpdateOrder => 20;

    protected override void Awake()
    {
        shooter = Node.GetComponent<Follower>();
        character = Node.Find(CharacterPath);
        if (character is not null) characterRest = character.LocalPosition;
        outline = Node.FindChild(OutlineName);
        outlineRenderer = outline?.GetComponent<MeshRenderer>();
        if (shooter?.ammoTextMesh is { } label)
        {
            ammoNode = label.Node;
            ammoRest = ammoNode.LocalPosition;
            ammoSizeRest = label.Size;
        }
        director.Register(this);
    }

    protected override void OnDestroy() => director.Unregister(this);

    /// <summary>A red flash for a tap that cannot be followed.</summary>
    public void FlashRefusal() => refusedAt = Time.UnscaledTime;

    /// <summary>
    /// The size the queue gives this shooter's place (larger in a shown row, none in a hidden one), eased to over a
    /// few frames, or put at once; off the queue it is drawn at its own size.
    /// </summary>
    public void SetQueueScale(float scale, bool now)
    {
        queueScale = scale;
        if (now) ApplyScale(scale);
    }

    private void ApplyScale(float scale)
    {
        shownScale = scale;
        var size = new Vector3(scale);
        if (Node.LocalScale != size) Node.LocalScale = size;
        if ((scale == 0f) != partsHidden) HideParts(scale == 0f);
    }

    // A shooter waiting out of sight is left out of the drawing altogether, not drawn at no size.
    private void HideParts(bool hide)
    {
        partsHidden = hide;
        Node.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = !hide;
        Node.GetComponentsInChildren(labels, includeInactive: true);
        for (int i = 0; i < labels.Count; i++) labels[i].Enabled = !hide;
        renderers.Clear();
        labels.Clear();
    }

    /// <summary>The number swells and settles: a shot was spent.</summary>
    public void PunchAmmo() => punchedAt = Time.UnscaledTime;

    protected override void Update()
    {
        shooter ??= Node.GetComponent<Follower>();
        if (shooter is null || shooter.IsDestroyed) return;
        float dt = Math.Min(Time.UnscaledDeltaTime, 0.1f);
        double now = Time.UnscaledTime;
        bool inQueue = shooter.State == FollowerState.IN_QUEUE;
        bool tappable = IsTappableInQueue;
        bool magnet = tappable && !shooter.canTapToConveyorFromQueue;
        float scaleTarget = inQueue ? queueScale : 1f;
        if (shownScale != scaleTarget) ApplyScale(Approach(shownScale, scaleTarget, dt * 12f));
        // Neighbours bob out of step.
        phase = shooter.QueueIndex * 0.29f % 1f;

        // Raised and bobbing while it can be tapped; turned to the player in the queue, to the board elsewhere.
        raise = Approach(raise, tappable ? raiseHeight : 0f, dt * 10f);
        yaw = MoveTowards(yaw, inQueue ? 180f : 0f, 720f * dt);
        if (character is { IsDestroyed: false } body)
        {
            float bob = tappable ? bobHeight * (0.5f + 0.5f * MathF.Sin((float)((now * bobRate + phase) * Math.Tau))) : 0f;
            // Written only when they change: a queue at rest moves no transforms.
            Vector3 place = characterRest + new Vector3(0f, raise + bob, 0f);
            if (body.LocalPosition != place) body.LocalPosition = place;
            if (yaw != shownYaw)
            {
                shownYaw = yaw;
                body.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            }
        }
        if (outline is { IsDestroyed: false } ring)
        {
            if (ring.ActiveSelf != tappable) ring.SetActive(tappable);
            if (tappable && outlineRenderer is not null)
            {
                float pulse = magnet ? 0.5f + 0.5f * MathF.Sin((float)(now * 6.0)) : 0f;
                outlineRenderer.SetColor(magnet ? Lerp(magnetOutlineColor, Color.White, pulse * 0.45f) : outlineColor);
                float s = magnet ? 1f + 0.08f * pulse : 1f;
                var scale = new Vector3(s, 0.6f, s);
                if (ring.LocalScale != scale) ring.LocalScale = scale;
            }
        }

        UpdateColor(now);
        UpdateLabel(now, dt);
        UpdateSymbol();
    }

    private void UpdateColor(double now)
    {
        Color color = shooter!.BodyColor;
        if (IsHovered && IsTappable) color = Lerp(color, Color.White, hoverLighten);
        float flash = Hump(now - refusedAt, refusalFlashDuration);
        if (flash > 0f) color = Lerp(color, refusalColor, flash);
        if (color == shownColor) return;
        shownColor = color;
        shooter.bodyRenderer?.SetColor(Follower.ColorId, color);
    }

    private void UpdateLabel(double now, float dt)
    {
        if (shooter!.ammoTextMesh is not { IsDestroyed: false } label || ammoNode is null) return;
        labelLift = Approach(labelLift, LabelLiftTarget, dt * 12f);
        Vector3 place = ammoRest + new Vector3(0f, raise + labelLift, 0f);
        if (ammoNode.LocalPosition != place) ammoNode.LocalPosition = place;
        float t = (float)(now - punchedAt);
        float punch = t >= 0f && t < ammoPunchDuration ? 1f - t / ammoPunchDuration : 0f;
        label.Size = ammoSizeRest * (1f + ammoPunchScale * punch * punch);
    }

    // The colour-blind aid's symbol rides up with a raised shooter; it is put on and taken off while the game runs.
    private void UpdateSymbol()
    {
        if (symbol is not { IsDestroyed: false } || symbol.IsDestroyPending)
        {
            symbol = Node.FindChild(Board.ColorSymbols.NodeName);
            if (symbol is null) return;
            symbolRest = symbol.LocalPosition;
        }
        Vector3 place = symbolRest + new Vector3(0f, raise, 0f);
        if (symbol.LocalPosition != place) symbol.LocalPosition = place;
    }

    // 0 at the start and the end, 1 a third of the way in.
    private static float Hump(double t, float duration)
    {
        if (t < 0 || t >= duration || duration <= 0f) return 0f;
        float x = (float)(t / duration);
        return x < 0.33f ? x / 0.33f : 1f - (x - 0.33f) / 0.67f;
    }

    private static float Approach(float value, float target, float rate)
    {
        float k = Math.Clamp(rate, 0f, 1f);
        float next = value + (target - value) * k;
        return MathF.Abs(next - target) < 1e-3f ? target : next;
    }

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    internal static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
