using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// Stacks the active children (each with a <see cref="UiRect"/>) from the top, in child order, each at its own
/// height (<see cref="UiRect.SizeDelta"/>.Y), stretched across the width inside the padding; with
/// <see cref="FitHeight"/> the rectangle's own height becomes the stack's (a scroll view's content).
/// </summary>
public sealed class UiVerticalLayout : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; } = 24f;
    public bool FitHeight { get; set; } = true;

    internal void Arrange(UiRect rect, Vector2 parentSize)
    {
        float y = PaddingTop;
        int placed = 0;
        IReadOnlyList<Node> children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } r) continue;
            if (placed++ > 0) y += Spacing;
            r.AnchorMin = new Vector2(0f, 0f);
            r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, y);
            r.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), r.SizeDelta.Y);
            y += r.SizeDelta.Y;
        }
        y += PaddingBottom;
        if (FitHeight) rect.SizeDelta = new Vector2(rect.SizeDelta.X, y - parentSize.Y * (rect.AnchorMax.Y - rect.AnchorMin.Y));
    }
}
