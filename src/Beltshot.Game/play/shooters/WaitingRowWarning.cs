using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// Warns as the waiting row fills: once only one slot is left free, that slot glows red and pulses, and a short
/// warning sounds as the row gets there (again each time it fills back up to that point). It also keeps the most
/// slots held at once in the level, which the win screen turns into stars. Looks only; play is untouched.
/// </summary>
public sealed class WaitingRowWarning : Behaviour
{
    /// <summary>The glow's colour at its brightest (the look's danger red).</summary>
    public static readonly Color GlowColor = Color.FromBytes(0xFF, 0x5A, 0x5F);

    /// <summary>Pulses a second.</summary>
    public const float PulseRate = 2.2f;

    public WaitingSlotsManager? slots;

    /// <summary>The warning sounds only while a level is being played.</summary>
    public IPlayFlow playFlow = null!;

    /// <summary>The row has just filled up to its last free slot while a level is played: the warning's sound.</summary>
    public event Action? LastSlotReached;

    private int seenRow = -1;
    private WaitingSlot? glowing;
    private bool warned;

    // After the shooters and the board have had their frame, so a claim made this frame counts.
    public override int UpdateOrder => 990;

    /// <summary>The most slots held at once since this level's row was built.</summary>
    public int MostHeld { get; private set; }

    /// <summary>The slot that glows now (the last free one), or null.</summary>
    public WaitingSlot? GlowingSlot => glowing is { IsDestroyed: false } ? glowing : null;

    /// <summary>How many times the warning has been given in this scene.</summary>
    public int Warnings { get; private set; }

    protected override void Awake() => slots ??= Node.GetComponent<WaitingSlotsManager>();

    protected override void LateUpdate()
    {
        if (slots is null) return;
        if (slots.RowsBuilt != seenRow)
        {
            seenRow = slots.RowsBuilt;
            MostHeld = 0;
            warned = false;
            glowing = null;
        }
        int count = slots.SlotCount, held = slots.CountHeld();
        if (held > MostHeld) MostHeld = held;
        // A row of one slot has no "last free slot" to warn of before the loss.
        bool onLast = count > 1 && held == count - 1;
        WaitingSlot? last = onLast ? slots.GetFirstAvailableSlot() : null;
        if (!ReferenceEquals(last, GlowingSlot))
        {
            SetGlow(GlowingSlot, 0f);
            glowing = last;
        }
        if (onLast && !warned && playFlow.IsPlaying)
        {
            Warnings++;
            LastSlotReached?.Invoke();
        }
        warned = onLast;
        if (GlowingSlot is { } slot)
        {
            float phase = (float)(Scene!.Time.UnscaledTime * PulseRate * 2.0 * Math.PI);
            SetGlow(slot, 0.65f + 0.35f * MathF.Sin(phase));
        }
    }

    // 0 is the slot's own look; 1 its full glow.
    private static void SetGlow(WaitingSlot? slot, float amount)
    {
        if (slot is null) return;
        SetTint(slot.Node.FindChild("Inner"), amount);
        SetTint(slot.Node.FindChild("Pad"), amount * 0.6f);
    }

    private static void SetTint(Node? part, float amount)
    {
        if (part?.GetComponent<MeshRenderer>() is not { } renderer) return;
        if (amount <= 0f)
        {
            renderer.ClearColorOverride();
            return;
        }
        Color own = renderer.Material?.Color ?? Color.White;
        renderer.SetColor(Color.Lerp(own, GlowColor, amount));
    }
}
