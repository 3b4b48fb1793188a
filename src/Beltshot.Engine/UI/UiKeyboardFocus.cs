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
    public bool RingVisible => wanted && standing;

    // The keyboard is in use (from its first key until the pointer moves), and what it stands on is reachable now.
    private bool wanted;
    private bool standing;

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
        wanted = standing = target is not null;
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

    // Reachable: the pointer would hit it at its middle; or it lies in a scroll view, scrolled out of sight, whose
    // own middle the pointer would reach (Tab scrolls it into view).
    private bool IsReachable(UiSelectable s)
    {
        if (!s.IsInteractable || s.Rect is not { } rect) return false;
        UiBox box = rect.ScreenBox;
        if (box.Width <= 0f || box.Height <= 0f) return false;
        if (ui.SelectableAt(box.Center) == s) return true;
        if (ScrollAbove(s) is not { } view || view.Node.GetComponent<UiRect>() is not { } port || port.ScreenBox.Contains(box.Center)) return false;
        UiGraphic? hit = ui.Raycast(port.ScreenBox.Center);
        return hit is not null && IsUnder(hit.Node, view.Node);
    }

    private static UiScrollView? ScrollAbove(UiSelectable s)
    {
        for (Scenes.Node? n = s.Node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<UiScrollView>() is { Enabled: true } view) return view;
        return null;
    }

    private static bool IsUnder(Scenes.Node node, Scenes.Node above)
    {
        for (Scenes.Node? n = node; n is not null; n = n.Parent)
            if (n == above) return true;
        return false;
    }

    // Brings the focused element of a scroll view wholly into its view.
    private static void ScrollIntoView(UiSelectable s)
    {
        if (ScrollAbove(s) is not { } view || view.Node.GetComponent<UiRect>() is not { } port || s.Rect is not { } rect) return;
        UiBox p = port.ScreenBox, b = rect.ScreenBox;
        float scale = MathF.Max(1e-4f, MathF.Abs(port.ScreenScale.Y));
        if (b.Y < p.Y) view.Offset -= (p.Y - b.Y) / scale;
        else if (b.Bottom > p.Bottom) view.Offset += (b.Bottom - p.Bottom) / scale;
    }

    // Reading order: a lower focus order first; then rows from the top (two elements whose middles are less than half
    // the shorter one's height apart share a row), each from the left. A scroll view's elements come together, where
    // the view stands, in the order they have in it scrolled to the top, so scrolling never changes the order.
    private static bool Before(UiSelectable a, UiSelectable b)
    {
        if (a.FocusOrder != b.FocusOrder) return a.FocusOrder < b.FocusOrder;
        UiScrollView? va = ScrollAbove(a), vb = ScrollAbove(b);
        UiBox ba = va == vb ? Resting(a, va) : Place(a, va), bb = va == vb ? Resting(b, vb) : Place(b, vb);
        Vector2 ca = ba.Center, cb = bb.Center;
        float dy = ca.Y - cb.Y;
        if (MathF.Abs(dy) >= MathF.Min(ba.Height, bb.Height) * 0.5f) return dy < 0f;
        return ca.X < cb.X;
    }

    // The element's box as if its scroll view (if any) were at the top.
    private static UiBox Resting(UiSelectable s, UiScrollView? view)
    {
        UiBox b = s.Rect!.ScreenBox;
        if (view?.Node.GetComponent<UiRect>() is { } port) b = new UiBox(b.X, b.Y + view.Offset * port.ScreenScale.Y, b.Width, b.Height);
        return b;
    }

    // Where the element stands among those outside its scroll view: the view's own box.
    private static UiBox Place(UiSelectable s, UiScrollView? view) =>
        view?.Node.GetComponent<UiRect>() is { } port ? port.ScreenBox : s.Rect!.ScreenBox;

    private static bool HasInput(IReadOnlyList<UiSelectable> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiInputField) return true;
        return false;
    }

    /// <summary>Once a frame, after the pointer's events: the keys, and the ring following what it stands on.</summary>
    internal void Process(InputState input, UiSystem system)
    {
        if (wanted && (input.PrimaryButtonDown || input.PointerPosition != pointerAtShow)) wanted = false;
        if (system.Focused is not null) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int step = 0;
        if (input.GetKeyDownOrRepeat(Key.Tab)) step = shift ? -1 : 1;
        else if (input.GetKeyDownOrRepeat(Key.Down) || input.GetKeyDownOrRepeat(Key.Right)) step = 1;
        else if (input.GetKeyDownOrRepeat(Key.Up) || input.GetKeyDownOrRepeat(Key.Left)) step = -1;
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);

        // A ring whose element went away (closed, covered, disabled) moves to the first one now reachable; while
        // there is none yet (a popup still opening) it waits, unseen.
        if (wanted && step == 0 && !press)
        {
            standing = Current is not null && IsReachable(Current);
            if (!standing)
            {
                IReadOnlyList<UiSelectable> now = Reachable();
                if (HasInput(now)) wanted = false;
                else if (now.Count > 0)
                {
                    Current = now[0];
                    standing = true;
                }
            }
            return;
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
            Show(order[at], input);
            ScrollIntoView(Current!);
            return;
        }
        // Enter presses what the ring shows; with no ring up it only brings the ring back.
        if (at < 0 || !RingVisible)
        {
            Show(order[at < 0 ? 0 : at], input);
            return;
        }
        system.Press(order[at]);
    }

    private void Show(UiSelectable target, InputState input)
    {
        Current = target;
        wanted = standing = true;
        pointerAtShow = input.PointerPosition;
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
        standing = false;
    }
}
