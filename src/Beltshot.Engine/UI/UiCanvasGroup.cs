using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// Opacity and input switches for a node's whole subtree: the alphas of nested groups multiply; a subtree is
/// interactable and blocks the pointer only when every group above says so. A subtree that does not block
/// the pointer is invisible to hit tests (clicks go through to what is behind, the 3D board included); one that
/// blocks but is not interactable catches clicks and does nothing with them. Alpha alone changes only the look:
/// a transparent group that still blocks still catches clicks.
/// </summary>
public sealed class UiCanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one (alpha and switches start afresh here).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Sets all three at once: shown and live, or hidden and dead to input.</summary>
    public void SetVisible(bool visible)
    {
        Alpha = visible ? 1f : 0f;
        Interactable = visible;
        BlocksRaycasts = visible;
    }
}
