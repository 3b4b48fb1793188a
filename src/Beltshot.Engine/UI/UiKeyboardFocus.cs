using System.Numerics;
using Beltshot.Engine.Input;

namespace Beltshot.Engine.UI;

/// <summary>
/// The keyboard's way through the interface: Tab (Shift+Tab back) and the arrow keys move a focus over the
/// buttons, switches and inputs the player can reach now, that is those whose middle the pointer would hit (the
/// ones of the popup on top, never those under its scrim), in reading order (rows from the top, each left to
/// right; a selectable with a higher <see cref="UiSelectable.FocusOrder"/> after all the others, as the close
/// button of a popup). Enter or Space presses the focused one as a click would. The ring the host draws round it
/// shows from the first of those keys until the pointer moves or presses; when what it stood on goes (its popup
/// closed, another opened over it) it moves to the first reachable one. A text input that has the keys, or a form
/// with inputs on top (it has its own Tab and Enter), is left alone.
/// </summary>
public sealed class UiKeyboardFocus
{
    /// <summary>How far the ring stands off the focused element, in reference units.</summary>
    public const float RingGap = 10f;

    private readonly UiSystem ui;
    private readonly List<UiSelectable> reachable = new();
    private Vector2 pointerAtShow;

    internal UiKeyboardFocus(UiSystem ui) => this.ui = ui;

    /// <summary>The element the keyboard stands on, or null.</summary>
    public UiSelectable? Current { get; private set; }

    /// <summary>Whether the ring shows: the keyboard is in use and stands on something reachable.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The ring's box (screen pixels) and corner radius while it shows.</summary>
    public bool TryGetRing(out UiBox box, out float radius)
    {
        box = default;
        radius = 0f;
        if (!RingVisible || Current?.Rect is not { } rect) return false;
        float scale = MathF.Min(MathF.Abs(rect.ScreenScale.X), MathF.Abs(rect.ScreenScale.Y));
        float gap = RingGap * scale;
        UiBox b = rect.ScreenBox;
        box = new UiBox(b.X - gap, b.Y - gap, b.Width + 2f * gap, b.Height + 2f * gap);
        UiImage? face = Current.TargetGraphic;
        float faceRadius = face is { Shape: UiShape.Circle } ? MathF.Min(b.Width, b.Height) * 0.5f : (face?.CornerRadius ?? 0f) * scale;
        radius = MathF.Min(faceRadius + gap, MathF.Min(box.Width, box.Height) * 0.5f);
        return true;
    }

    /// <summary>Puts the keyboard on <paramref name="target"/> (or on nothing) and shows the ring.</summary>
    public void MoveTo(UiSelectable? target)
    {
        Current = target;
        RingVisible = target is not null;
    }

    /// <summary>The elements Tab goes through now, in its order (filled into a list the system keeps).</summary>
    public IReadOnlyList<UiSelectable> Reachable()
    {
        reachable.Clear();
        IReadOnlyList<UiSelectable> all = ui.Selectables;
        for (int i = 0; i < all.Count; i++)
            if (IsReachable(all[i])) reachable.Add(all[i]);
        // Insertion sort: a handful of elements, and reading order with a row tolerance is no strict order for Sort.
        for (int i = 1; i < reachable.Count; i++)
        {
            UiSelectable s = reachable[i];
            int j = i - 1;
            for (; j >= 0 && Before(s, reachable[j]); j--) reachable[j + 1] = reachable[j];
            reachable[j + 1] = s;
        }
        return reachable;
    }

    private bool IsReachable(UiSelectable s)
    {
        if (!s.IsInteractable || s.Rect is not { } rect) return false;
        UiBox box = rect.ScreenBox;
        if (box.Width <= 0f || box.Height <= 0f) return false;
        return ui.SelectableAt(box.Center) == s;
    }

    // Reading order: a lower focus order first; then rows from the top (two elements whose middles are less than half
    // the shorter one's height apart share a row), each from the left.
    private static bool Before(UiSelectable a, UiSelectable b)
    {
        if (a.FocusOrder != b.FocusOrder) return a.FocusOrder < b.FocusOrder;
        UiBox ba = a.Rect!.ScreenBox, bb = b.Rect!.ScreenBox;
        float dy = ba.Center.Y - bb.Center.Y;
        if (MathF.Abs(dy) >= MathF.Min(ba.Height, bb.Height) * 0.5f) return dy < 0f;
        return ba.Center.X < bb.Center.X;
    }

    private static bool HasInput(IReadOnlyList<UiSelectable> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiInputField) return true;
        return false;
    }

    /// <summary>Once a frame, after the pointer's events: the keys, and the ring following what it stands on.</summary>
    internal void Process(InputState input, UiSystem system)
    {
        if (RingVisible && (input.PrimaryButtonDown || input.PointerPosition != pointerAtShow)) RingVisible = false;
        if (system.Focused is not null) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int step = 0;
        if (input.GetKeyDownOrRepeat(Key.Tab)) step = shift ? -1 : 1;
        else if (input.GetKeyDownOrRepeat(Key.Down) || input.GetKeyDownOrRepeat(Key.Right)) step = 1;
        else if (input.GetKeyDownOrRepeat(Key.Up) || input.GetKeyDownOrRepeat(Key.Left)) step = -1;
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);

        // A ring whose element went away (closed, covered, disabled) moves to the first one now reachable.
        if (RingVisible && step == 0 && !press && Current is { } standing && !IsReachable(standing))
        {
            IReadOnlyList<UiSelectable> now = Reachable();
            Current = now.Count > 0 && !HasInput(now) ? now[0] : null;
            RingVisible = Current is not null;
        }
        if (step == 0 && !press) return;

        IReadOnlyList<UiSelectable> order = Reachable();
        if (order.Count == 0 || HasInput(order)) return;
        int at = Current is null ? -1 : IndexOf(order, Current);
        if (step != 0)
        {
            // The first key only shows the ring where the keyboard stands (or on the first element).
            if (!RingVisible && at >= 0) step = 0;
            at = at < 0 ? (step < 0 ? order.Count - 1 : 0) : (at + step + order.Count) % order.Count;
            Current = order[at];
            RingVisible = true;
            pointerAtShow = input.PointerPosition;
            return;
        }
        // Enter presses what the ring shows; with no ring up it only brings the ring back.
        if (at < 0 || !RingVisible)
        {
            Current = order[at < 0 ? 0 : at];
            RingVisible = true;
            pointerAtShow = input.PointerPosition;
            return;
        }
        system.Press(order[at]);
    }

    private static int IndexOf(IReadOnlyList<UiSelectable> list, UiSelectable s)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == s) return i;
        return -1;
    }

    internal void Forget(UiSelectable s)
    {
        if (Current != s) return;
        Current = null;
        RingVisible = false;
    }
}
