using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// Builders for interface nodes in code: each makes a child node with a <see cref="UiRect"/> and the parts of one
/// widget in the house style, and returns its main component. Place them with <see cref="UiRect.Place"/> or
/// <see cref="UiRect.Stretch"/> (also as <see cref="At{T}"/> and <see cref="Fill{T}"/> on the component).
/// </summary>
public static class Ui
{
    public const float ButtonRadius = 36f;
    public const float ButtonDepth = 14f;
    public const float ButtonLabelSize = 56f;

    /// <summary>A canvas under the scene root, drawn over the 3D scene.</summary>
    public static UiCanvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        Node node = scene.CreateNode(name);
        node.AddComponent<UiRect>();
        UiCanvas canvas = node.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A plain rectangle (a container), filling its parent.</summary>
    public static UiRect Rect(Node parent, string name)
    {
        var node = new Node(name);
        UiRect rect = node.AddComponent<UiRect>();
        rect.Stretch();
        parent.AddChild(node);
        return rect;
    }

    public static UiRect Rect(Component parent, string name) => Rect(parent.Node, name);

    /// <summary>A container filling its parent with a canvas group (the base of a panel).</summary>
    public static UiCanvasGroup Group(Node parent, string name)
    {
        UiRect rect = Rect(parent, name);
        return rect.Node.AddComponent<UiCanvasGroup>();
    }

    /// <summary>A rounded rectangle.</summary>
    public static UiImage Image(Node parent, string name, Color color, float cornerRadius = 0f)
    {
        UiRect rect = Rect(parent, name);
        UiImage image = rect.Node.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UiImage Circle(Node parent, string name, Color color)
    {
        UiImage image = Image(parent, name, color);
        image.Shape = UiShape.Circle;
        return image;
    }

    /// <summary>A drawn icon; it does not catch the pointer.</summary>
    public static UiImage Icon(Node parent, string name, UiIcon icon, Color? tint = null)
    {
        UiImage image = Image(parent, name, tint ?? Color.White);
        image.Shape = UiShape.Icon;
        image.Icon = icon;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Text(Node parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        UiRect rect = Rect(parent, name);
        UiText label = rect.Node.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>White text with the dark outline used on coloured faces.</summary>
    public static UiText Label(Node parent, string name, string text, float size = ButtonLabelSize)
    {
        UiText label = Text(parent, name, text, size, Color.White);
        label.OutlineWidth = 4f;
        label.OutlineColor = UiPalette.TextOutline;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>
    /// A raised rounded button: a face of <paramref name="face"/> over a band of <paramref name="depth"/>, an
    /// optional label (child "Label") and icon (child "Icon", on the left of the label when both are given).
    /// </summary>
    public static UiButton Button(Node parent, string name, Color face, Color depth, string? label = null, UiIcon icon = UiIcon.None)
    {
        UiImage image = Image(parent, name, face, ButtonRadius);
        image.Depth = ButtonDepth;
        image.DepthColor = depth;
        image.ShadowBlur = 18f;
        image.ShadowOffset = new Vector2(0f, ButtonDepth + 4f);
        image.ShadowColor = new Color(0f, 0f, 0f, 0.16f);
        UiButton button = image.Node.AddComponent<UiButton>();
        if (icon != UiIcon.None)
        {
            UiImage glyph = Icon(image.Node, "Icon", icon);
            UiRect r = glyph.Rect!;
            if (label is null) r.Stretch(18f, 18f, 18f, 18f);
            else
            {
                r.AnchorMin = new Vector2(0f, 0f);
                r.AnchorMax = new Vector2(0f, 1f);
                r.Pivot = new Vector2(0f, 0.5f);
                r.AnchoredPosition = new Vector2(24f, 0f);
                r.SizeDelta = new Vector2(96f, -24f);
            }
        }
        if (label is not null)
        {
            UiText text = Label(image.Node, "Label", label);
            text.Rect!.Stretch(icon != UiIcon.None ? 120f : 24f, 8f, 24f, 8f);
        }
        return button;
    }

    /// <summary>A round icon button (pause, close, settings).</summary>
    public static UiButton IconButton(Node parent, string name, UiIcon icon, Color face, Color depth)
    {
        UiButton button = Button(parent, name, face, depth, null, icon);
        button.TargetGraphic!.Shape = UiShape.Circle;
        button.TargetGraphic.Depth = 10f;
        return button;
    }

    /// <summary>An on/off switch, made for 200 × 100: a pill with a white knob (child "Knob", 84 wide) that slides.</summary>
    public static UiToggle Switch(Node parent, string name, bool isOn)
    {
        UiImage track = Image(parent, name, UiPalette.Disabled, 999f);
        track.Depth = 8f;
        track.DepthColor = new Color(0f, 0f, 0f, 0.18f);
        UiToggle toggle = track.Node.AddComponent<UiToggle>();
        toggle.PressScale = 1f;
        toggle.PressDepth = 0f;
        UiImage knob = Circle(track.Node, "Knob", Color.White);
        knob.RaycastTarget = false;
        knob.ShadowBlur = 8f;
        knob.ShadowOffset = new Vector2(0f, 4f);
        knob.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        UiRect k = knob.Rect!;
        k.AnchorMin = new Vector2(0f, 0f);
        k.AnchorMax = new Vector2(0f, 1f);
        k.SizeDelta = new Vector2(84f, -16f);
        toggle.Knob = k;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A text input: a light rounded field with a placeholder (child "Placeholder") and the text (child "Text").</summary>
    public static UiInputField InputField(Node parent, string name, string placeholder, float textSize = 44f)
    {
        UiImage field = Image(parent, name, UiPalette.Field, 24f);
        field.OutlineWidth = 3f;
        field.OutlineColor = UiPalette.Disabled;
        // Text longer than the field is cut at its edges rather than drawn over its neighbours.
        field.Rect!.ClipChildren = true;
        UiInputField input = field.Node.AddComponent<UiInputField>();
        input.PressScale = 1f;
        input.PressDepth = 0f;
        input.HoverBrighten = 0.04f;
        UiText hint = Text(field.Node, "Placeholder", placeholder, textSize, UiPalette.Ink with { A = 0.4f }, TextAlignment.Left);
        hint.Bold = false;
        hint.Rect!.Stretch(32f, 0f, 32f, 0f);
        UiText text = Text(field.Node, "Text", "", textSize, UiPalette.Ink, TextAlignment.Left);
        text.Rect!.Stretch(32f, 0f, 32f, 0f);
        input.TextView = text;
        input.Placeholder = hint;
        return input;
    }

    /// <summary>A vertical scroll view (this node, the viewport) with its content (child "Content") stacking its children.</summary>
    public static UiScrollView ScrollView(Node parent, string name, float spacing = 24f)
    {
        UiRect viewport = Rect(parent, name);
        UiScrollView scroll = viewport.Node.AddComponent<UiScrollView>();
        // The viewport catches the pointer between the rows too, so a drag anywhere in it scrolls.
        UiImage catcher = viewport.Node.AddComponent<UiImage>();
        catcher.Color = Color.Clear;
        UiRect content = Rect(viewport.Node, "Content");
        UiVerticalLayout stack = content.Node.AddComponent<UiVerticalLayout>();
        stack.Spacing = spacing;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>The dim layer behind a popup: it covers the window and catches every press, so nothing under it takes one.</summary>
    public static UiImage Scrim(Node parent, string name = "Scrim") => Image(parent, name, UiPalette.Scrim);

    /// <summary>A popup's white card with its soft shadow, centred; it catches presses so they do not fall through.</summary>
    public static UiImage Card(Node parent, string name, Vector2 size)
    {
        UiImage card = Image(parent, name, UiPalette.Card, 56f).At(UiRect.Anchor.Center, Vector2.Zero, size);
        card.ShadowBlur = 40f;
        card.ShadowOffset = new Vector2(0f, 18f);
        card.ShadowColor = new Color(0f, 0f, 0f, 0.22f);
        return card;
    }

    /// <summary>The orange title ribbon overlapping a card's top edge, its title in the child "Title".</summary>
    public static UiText Ribbon(Node card, string title, float width = 620f)
    {
        UiImage ribbon = Image(card, "Ribbon", UiPalette.Ribbon, 36f).At(UiRect.Anchor.Top, new Vector2(0f, -60f), new Vector2(width, 130f));
        ribbon.Depth = 14f;
        ribbon.DepthColor = UiPalette.RibbonDepth;
        ribbon.RaycastTarget = false;
        return Label(ribbon.Node, "Title", title, 72f).Fill(20f, 6f, 20f, 10f);
    }

    /// <summary>The round red close button overlapping a card's top-right corner.</summary>
    public static UiButton CloseButton(Node card, string name = "CloseButton") =>
        AsCloseButton(IconButton(card, name, UiIcon.Close, UiPalette.Danger, UiPalette.DangerDepth)
            .At(UiRect.Anchor.TopRight, new Vector2(-10f, 10f), new Vector2(140f, 140f), new Vector2(0.5f, 0.5f)));

    /// <summary>Marks a card's close button: the keyboard reaches it after the card's other buttons.</summary>
    public static UiButton AsCloseButton(UiButton button)
    {
        button.FocusOrder = 1;
        return button;
    }

    /// <summary>A dark rounded pill (a toast, a counter's background) with white text in the child "Text".</summary>
    public static UiText Pill(Node parent, string name, string text, float textSize = 44f)
    {
        UiImage pill = Image(parent, name, UiPalette.Toast, 999f);
        pill.RaycastTarget = false;
        return Text(pill.Node, "Text", text, textSize, Color.White).Fill(32f, 0f, 32f, 0f);
    }

    // ---- placing -----------------------------------------------------------------------------------------

    /// <summary>Places the component's rectangle at an anchor point of its parent (the pivot defaults to the same point).</summary>
    public static T At<T>(this T component, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Component
    {
        RectOf(component).Place(anchor, position, size, pivot);
        return component;
    }

    /// <summary>Stretches the component's rectangle over its parent, inset by the margins.</summary>
    public static T Fill<T>(this T component, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) where T : Component
    {
        RectOf(component).Stretch(left, top, right, bottom);
        return component;
    }

    public static UiRect RectOf(Component component) =>
        component as UiRect ?? component.Node.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{component.Node.Name} has no UiRect");
}
