using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// The scene's interface (<see cref="Scene.Interface"/>): its canvases, the layout of every rectangle under them,
/// the drawing list the host paints, hit tests, and the pointer and keyboard events. Each frame the canvases run
/// <see cref="ProcessFrame"/> (layout, then the press, drag, click, wheel and typing of this frame) and, after the
/// tweens, <see cref="Layout"/> again, which is also what the host calls before it draws. Hit tests and
/// <see cref="IsPointerOverInterface(Vector2)"/> answer from the last layout, that is from what the player sees.
/// Nothing here allocates in a steady frame.
/// </summary>
public sealed class UiSystem
{
    /// <summary>How far (screen pixels) a held pointer may move before a press turns into a scroll view drag.</summary>
    public const float DragThresholdPixels = 12f;

    private readonly Scene scene;
    private readonly List<UiCanvas> canvases = new();
    private readonly SwapRemoveList<UiSelectable> selectables = new(static x => x.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    private readonly SwapRemoveList<UiScrollView> scrollViews = new(static x => x.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    private UiDrawItem[] items = new UiDrawItem[64];
    private int itemCount;
    private int registrations;
    private bool canvasOrderDirty;
    private int processedFrame = -1;
    private int lateLaidOutFrame = -1;
    private int layoutStamp;

    // What the late layout of the frame was made for (LayoutForDrawing reuses it).
    private int lastLayoutStamp = -1;
    private Vector2 lastLayoutScreen;
    private IUiTextMetrics? lastLayoutMetrics;

    private UiSelectable? pressed;
    private UiScrollView? dragScroll;
    private Vector2 pressPoint;
    private Vector2 lastPointer;
    private bool dragging;

    public UiSystem(Scene scene)
    {
        this.scene = scene;
        scene.Input.PointerOverUiTest = IsPointerOverInterface;
        Keyboard = new UiKeyboardFocus(this);
    }

    /// <summary>The keyboard's focus over the buttons and switches (Tab, arrows, Enter) and the ring the host draws.</summary>
    public UiKeyboardFocus Keyboard { get; }

    /// <summary>Font metrics for line breaks and shrink-to-fit: the host's font, else a fixed-advance stand-in.</summary>
    public IUiTextMetrics TextMetrics { get; set; } = ApproximateTextMetrics.Instance;

    /// <summary>The screen's safe area in pixels (y down); null for the whole window, as on the desktop.</summary>
    public UiBox? SafeArea { get; set; }

    public UiBox SafeAreaOrScreen => SafeArea ?? new UiBox(0f, 0f, scene.Rendering.Screen.Width, scene.Rendering.Screen.Height);

    public IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>Every live selectable (buttons, toggles, inputs), in no meaningful order: for layout checks and bots.</summary>
    public IReadOnlyList<UiSelectable> Selectables => selectables.Members;

    /// <summary>Raised for every click the interface takes, before the element's own listeners (a tap sound).</summary>
    public event Action<UiSelectable>? Clicked;

    /// <summary>The graphics of the last layout in drawing order (later ones on top).</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => items.AsSpan(0, itemCount);

    /// <summary>Counts layouts; rectangles and selectables remember the one that last reached them.</summary>
    public int LayoutFrame => layoutStamp;

    public UiSelectable? Hovered { get; private set; }
    public UiSelectable? Pressed => pressed;
    public UiInputField? Focused { get; private set; }

    // ---- registration ----------------------------------------------------------------------------------

    internal void Register(UiCanvas canvas)
    {
        canvas.RegistrationOrder = registrations++;
        canvases.Add(canvas);
        canvasOrderDirty = true;
    }

    internal void Unregister(UiCanvas canvas) => canvases.Remove(canvas);

    internal void Register(UiSelectable s) => selectables.Add(s);
    internal void Unregister(UiSelectable s)
    {
        selectables.Remove(s);
        if (pressed == s) pressed = null;
        if (Hovered == s) Hovered = null;
        if (Focused == s) Focus(null);
        Keyboard.Forget(s);
    }

    internal void Register(UiScrollView s) => scrollViews.Add(s);
    internal void Unregister(UiScrollView s)
    {
        scrollViews.Remove(s);
        if (dragScroll == s) dragScroll = null;
    }

    /// <summary>Gives the keyboard to a text input (or to none); the one that loses it ends its edit.</summary>
    public void Focus(UiInputField? field)
    {
        if (Focused == field) return;
        UiInputField? old = Focused;
        Focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    // ---- layout ------------------------------------------------------------------------------------------

    private float canvasScale = 1f;

    private readonly struct Frame(Vector2 origin, Vector2 scale, Vector2 size, UiRect? rect, float alpha, bool interactable, bool blocks, UiBox clip, bool clipped)
    {
        public readonly Vector2 Origin = origin;
        public readonly Vector2 Scale = scale;
        public readonly Vector2 Size = size;
        public readonly UiRect? Rect = rect;
        public readonly float Alpha = alpha;
        public readonly bool Interactable = interactable;
        public readonly bool Blocks = blocks;
        public readonly UiBox Clip = clip;
        public readonly bool Clipped = clipped;
    }

    /// <summary>
    /// Before drawing: lays out again unless this frame's late layout (after the tweens) already did it for this
    /// screen size and these text metrics, so a steady frame is laid out twice, not three times.
    /// </summary>
    public void LayoutForDrawing()
    {
        Vector2 screen = new(scene.Rendering.Screen.Width, scene.Rendering.Screen.Height);
        if (lateLaidOutFrame == scene.Time.FrameCount && lastLayoutStamp == layoutStamp && screen == lastLayoutScreen
            && ReferenceEquals(lastLayoutMetrics, TextMetrics)) return;
        Layout();
    }

    /// <summary>Lays out every canvas for the current screen size and rebuilds the drawing list.</summary>
    public void Layout()
    {
        layoutStamp++;
        itemCount = 0;
        if (canvasOrderDirty)
        {
            canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
            canvasOrderDirty = false;
        }
        float width = scene.Rendering.Screen.Width, height = scene.Rendering.Screen.Height;
        var screen = new UiBox(0f, 0f, width, height);
        for (int c = 0; c < canvases.Count; c++)
        {
            UiCanvas canvas = canvases[c];
            if (c > 0 && canvases[c - 1].SortOrder > canvas.SortOrder) canvasOrderDirty = true;
            float scale = canvas.ScaleFor(width, height);
            canvas.ScaleFactor = scale;
            canvasScale = scale;
            var size = new Vector2(width, height) / scale;
            var frame = new Frame(Vector2.Zero, new Vector2(scale), size, null, 1f, true, true, screen, false);
            Visit(canvas.Node, frame, isCanvasRoot: true);
        }
    }

    private void Visit(Node node, in Frame parent, bool isCanvasRoot = false)
    {
        UiRect? rect = null;
        UiCanvasGroup? group = null;
        UiScrollView? scroll = null;
        UiVerticalLayout? stack = null;
        SafeArea? safe = null;
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r: rect = r; break;
                case UiCanvasGroup g when g.Enabled: group = g; break;
                case UiScrollView s when s.Enabled: scroll = s; break;
                case UiVerticalLayout v when v.Enabled: stack = v; break;
                case SafeArea a when a.Enabled: safe = a; break;
            }
        }

        Vector2 origin = parent.Origin, scale = parent.Scale, size = parent.Size;
        if (rect is not null)
        {
            if (isCanvasRoot)
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = Vector2.Zero;
                rect.AnchoredPosition = Vector2.Zero;
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.LayoutParent = null;
            }
            else
            {
                safe?.Refresh();
                stack?.Arrange(rect, parent.Size);
                size = rect.SizeIn(parent.Size);
                Vector2 pivotPoint = rect.PivotInParent(parent.Size);
                Vector3 nodeScale = node.LocalScale;
                Vector2 s = new Vector2(nodeScale.X, nodeScale.Y) * rect.ContentScale;
                origin = parent.Origin + parent.Scale * (pivotPoint - s * (rect.Pivot * size));
                scale = parent.Scale * s;
                rect.LayoutParent = parent.Rect;
            }
            rect.Size = size;
            rect.ScreenOrigin = origin;
            rect.ScreenScale = scale;
            rect.ScreenBox = new UiBox(origin.X, origin.Y, scale.X * size.X, scale.Y * size.Y);
            rect.LayoutFrame = layoutStamp;
        }

        float alpha = parent.Alpha;
        bool interactable = parent.Interactable, blocks = parent.Blocks;
        if (group is not null)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        var box = new UiBox(origin.X, origin.Y, scale.X * size.X, scale.Y * size.Y);
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGraphic g when g.IsActiveAndEnabled:
                    if (g is UiText text) text.Arrange(size, TextMetrics);
                    if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                    items[itemCount++] = new UiDrawItem
                    {
                        Graphic = g, Box = box, Scale = scale, CanvasScale = canvasScale, Alpha = alpha,
                        Clip = parent.Clip, Clipped = parent.Clipped, BlocksRaycasts = blocks, Interactable = interactable,
                    };
                    break;
                case UiSelectable sel:
                    sel.GroupsAllowInput = interactable && blocks;
                    sel.GroupsInteractable = interactable;
                    sel.LaidOutFrame = layoutStamp;
                    break;
            }
        }

        if (scroll is not null && rect is not null) scroll.PlaceContent(size);

        IReadOnlyList<Node> children = node.Children;
        if (children.Count == 0) return;
        UiBox clip = parent.Clip;
        bool clipped = parent.Clipped;
        if (rect is not null && rect.ClipChildren)
        {
            clip = clipped ? clip.Intersect(box) : box;
            clipped = true;
        }
        var frame = new Frame(origin, scale, size, rect ?? parent.Rect, alpha, interactable, blocks, clip, clipped);
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (!child.ActiveSelf || child.IsDestroyPending) continue;
            // A canvas inside a canvas is laid out as a canvas of its own.
            if (child.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true }) continue;
            Visit(child, frame);
        }
    }

    /// <summary>A click on <paramref name="selectable"/>, from the pointer or the keyboard: the listeners of every click, then its own.</summary>
    internal void Press(UiSelectable selectable)
    {
        try { Clicked?.Invoke(selectable); }
        catch (Exception e) when (scene.CatchComponentExceptions) { scene.Log.Error($"interface click listener failed: {e}"); }
        selectable.HandleClick();
    }

    // ---- hit tests ---------------------------------------------------------------------------------------

    /// <summary>The index in <see cref="DrawItems"/> of the topmost graphic that catches the pointer at <paramref name="point"/>, or -1.</summary>
    public int RaycastIndex(Vector2 point)
    {
        for (int i = itemCount - 1; i >= 0; i--)
        {
            ref readonly UiDrawItem item = ref items[i];
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget) continue;
            if (item.Clipped && !item.Clip.Contains(point)) continue;
            if (!item.Box.Contains(point)) continue;
            if (item.Graphic is UiImage { Shape: UiShape.Circle } && !InEllipse(item.Box, point)) continue;
            return i;
        }
        return -1;
    }

    private static bool InEllipse(UiBox box, Vector2 p)
    {
        Vector2 half = box.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return false;
        Vector2 d = (p - box.Center) / half;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>The topmost graphic that catches the pointer at the screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 point)
    {
        int i = RaycastIndex(point);
        return i < 0 ? null : items[i].Graphic;
    }

    /// <summary>Is the screen point over an interface element that catches the pointer? A tap there belongs to the interface, not to the 3D board.</summary>
    public bool IsPointerOverInterface(Vector2 point) => RaycastIndex(point) >= 0;

    /// <summary>Is the pointer over the interface now?</summary>
    public bool IsPointerOverInterface() => IsPointerOverInterface(scene.Input.PointerPosition);

    /// <summary>The selectable a hit at the screen point goes to: the nearest one on the hit node or above it.</summary>
    public UiSelectable? SelectableAt(Vector2 point) => Raycast(point) is { } g ? FindUp<UiSelectable>(g.Node) : null;

    private static T? FindUp<T>(Node? node) where T : class
    {
        for (; node is not null; node = node.Parent)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T found && components[i].IsActiveAndEnabled) return found;
            if (node.GetComponent<UiCanvas>() is not null) return null;
        }
        return null;
    }

    // ---- events ------------------------------------------------------------------------------------------

    /// <summary>Once a frame, after the tweens (the first canvas to run its late update does it): the layout hit tests answer from.</summary>
    public void LateLayout()
    {
        int frame = scene.Time.FrameCount;
        if (frame == lateLaidOutFrame) return;
        lateLaidOutFrame = frame;
        Layout();
        lastLayoutStamp = layoutStamp;
        lastLayoutScreen = new Vector2(scene.Rendering.Screen.Width, scene.Rendering.Screen.Height);
        lastLayoutMetrics = TextMetrics;
    }

    /// <summary>Once a frame (the first canvas to update runs it): layout, then this frame's pointer and keys.</summary>
    public void ProcessFrame()
    {
        int frame = scene.Time.FrameCount;
        if (frame == processedFrame) return;
        processedFrame = frame;
        Layout();

        InputState input = scene.Input;
        float dt = scene.Time.UnscaledDeltaTime;
        Vector2 p = input.PointerPosition;
        UiGraphic? hit = Raycast(p);
        UiSelectable? over = hit is null ? null : FindUp<UiSelectable>(hit.Node);
        if (over is not null && !over.IsInteractable) over = null;
        Hovered = over;

        if (input.PrimaryButtonDown)
        {
            pressed = over;
            pressPoint = p;
            lastPointer = p;
            dragging = false;
            dragScroll = hit is null ? null : FindUp<UiScrollView>(hit.Node);
            if (pressed is not UiInputField) Focus(null);
            pressed?.OnPointerDown();
        }

        if (input.PrimaryButtonHeld && dragScroll is not null)
        {
            if (!dragging && Vector2.Distance(p, pressPoint) > DragThresholdPixels)
            {
                // The content then follows the pointer from where it was pressed, the threshold included.
                dragging = true;
                pressed = null;
                lastPointer = pressPoint;
                dragScroll.BeginDrag();
            }
            if (dragging && dragScroll.Node.GetComponent<UiRect>() is { } viewport)
                dragScroll.Drag((p.Y - lastPointer.Y) / MathF.Max(1e-4f, viewport.ScreenScale.Y), dt);
        }
        lastPointer = p;

        if (input.PrimaryButtonUp)
        {
            UiSelectable? clicked = pressed is not null && pressed == over ? pressed : null;
            pressed = null;
            if (dragging) dragScroll?.EndDrag();
            dragScroll = null;
            dragging = false;
            if (clicked is not null) Press(clicked);
        }

        if (input.ScrollDelta != 0f && hit is not null && FindUp<UiScrollView>(hit.Node) is { } wheeled) wheeled.Wheel(input.ScrollDelta);

        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].Glide(dt);
        for (int i = 0; i < selectables.Count; i++)
        {
            UiSelectable s = selectables[i];
            // A selectable under a group that only lets the pointer through (a panel fading in) keeps its colours.
            UiSelectionState state = !s.LooksInteractable ? UiSelectionState.Disabled
                : !s.IsInteractable ? UiSelectionState.Normal
                : pressed == s && over == s ? UiSelectionState.Pressed
                : Hovered == s && !input.PrimaryButtonHeld ? UiSelectionState.Highlighted
                : UiSelectionState.Normal;
            s.UpdateLook(state, dt);
            if (s is UiToggle toggle) toggle.Slide(dt);
        }

        Keyboard.Process(input, this);
        if (Focused is { } field)
        {
            if (!field.IsInteractable) Focus(null);
            else
            {
                field.ProcessKeys(input);
                Focused?.UpdateCaret();
            }
        }
    }
}
