using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// Fits its node's rectangle into the screen's safe area (away from notches and rounded corners) by setting its
/// anchors, and follows size changes: every layout compares the safe area and screen size with the last ones
/// and re-fits only when something changed. The safe area comes from <see cref="UiSystem.SafeArea"/>: the
/// whole window on the desktop. Screen y grows downwards here, so anchor y 0 is the top.
/// </summary>
public sealed class SafeArea : Component
{
    public UiRect? Panel { get; private set; }
    public UiBox LastSafeArea { get; private set; }
    public (int Width, int Height) LastScreenSize { get; private set; }
    public bool ConformX { get; set; } = true;
    public bool ConformY { get; set; } = true;
    public bool Logging { get; set; }

    protected internal override void Awake()
    {
        Panel = Node.GetComponent<UiRect>();
        if (Panel is null)
        {
            Scene!.Log.Error("Cannot apply safe area - no RectTransform found on " + Node.Name);
            Node.Destroy();
            return;
        }
        Refresh();
    }

    /// <summary>Fits the rectangle when the safe area or the screen size changed since the last fit.</summary>
    public void Refresh()
    {
        if (Panel is null || Scene is null) return;
        int width = Scene.Rendering.Screen.Width, height = Scene.Rendering.Screen.Height;
        UiBox safe = Scene.Interface.SafeAreaOrScreen;
        if (safe == LastSafeArea && (width, height) == LastScreenSize) return;
        LastScreenSize = (width, height);
        Apply(safe, width, height);
    }

    private void Apply(UiBox safe, int width, int height)
    {
        LastSafeArea = safe;
        float x = ConformX ? safe.X : 0f, w = ConformX ? safe.Width : width;
        float y = ConformY ? safe.Y : 0f, h = ConformY ? safe.Height : height;
        if (width >= 1 && height >= 1)
        {
            var min = new Vector2(x / width, y / height);
            var max = new Vector2((x + w) / width, (y + h) / height);
            if (min.X >= 0f && min.Y >= 0f && max.X >= 0f && max.Y >= 0f)
            {
                Panel!.AnchorMin = min;
                Panel.AnchorMax = max;
            }
        }
        if (Logging)
            Scene!.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                Node.Name, x, y, w, h, width, height));
    }
}
