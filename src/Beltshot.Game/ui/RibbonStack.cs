using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>
/// Only the topmost card shows its title ribbon: a panel opened over another (the payment over the shop, the payment
/// page over the payment) dims the one under it, whose ribbon would otherwise still stand out above the new card's.
/// Every "Ribbon" of every canvas is watched, in drawing order; a card counts as shown while it is active and more than
/// half faded in, and a ribbon hidden here comes back as soon as nothing shown is drawn over it.
/// </summary>
public sealed class RibbonStack : Behaviour
{
    public const string RibbonName = "Ribbon";

    private readonly List<Node> ribbons = new();
    private int canvasCount = -1;

    protected override void LateUpdate()
    {
        IReadOnlyList<UiCanvas> canvases = Scene!.Interface.Canvases;
        // Canvases are made with the scene; a new one (the payment layer's) is searched once.
        if (canvases.Count != canvasCount)
        {
            canvasCount = canvases.Count;
            ribbons.Clear();
            foreach (UiCanvas canvas in canvases) Collect(canvas.Node);
        }
        bool covered = false;
        for (int i = ribbons.Count - 1; i >= 0; i--)
        {
            Node ribbon = ribbons[i];
            if (ribbon.IsDestroyed) continue;
            bool shown = ribbon.Parent is { } card && IsShown(card);
            bool keep = !shown || !covered;
            if (ribbon.ActiveSelf != keep) ribbon.SetActive(keep);
            if (shown) covered = true;
        }
    }

    /// <summary>Whether the card is on screen: active all the way up and, through its canvas groups, over half opaque.</summary>
    public static bool IsShown(Node card)
    {
        float alpha = 1f;
        for (Node? node = card; node is not null; node = node.Parent)
        {
            if (!node.ActiveSelf) return false;
            if (node.GetComponent<UiCanvasGroup>() is { } group) alpha *= group.Alpha;
        }
        return alpha > 0.5f;
    }

    private void Collect(Node node)
    {
        foreach (Node child in node.Children)
        {
            if (child.Name == RibbonName) ribbons.Add(child);
            else Collect(child);
        }
    }
}
