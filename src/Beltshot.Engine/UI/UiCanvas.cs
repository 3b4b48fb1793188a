using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

public enum UiScaleMode
{
    /// <summary>The whole reference resolution fits in the window (the shorter fit): the scale is the smaller ratio.</summary>
    Expand,
    /// <summary>The reference resolution covers the window: the larger ratio.</summary>
    Shrink,
    /// <summary>Between the width's ratio (<see cref="UiCanvas.Match"/> 0) and the height's (1), blended logarithmically.</summary>
    MatchWidthOrHeight,
    /// <summary>A fixed <see cref="UiCanvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree, covering the whole window. Its children are laid out in reference units
/// (1080 × 1920 by default) scaled to the window, following resizes. Canvases draw over the 3D scene in
/// <see cref="SortOrder"/> (higher on top). The canvas runs the scene's interface each frame: pointer and
/// keyboard events in its update (late in the frame, so that clicks given earlier in the frame count), and the
/// layout again after the tweens, so hit tests see what is drawn.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    public const int InterfaceUpdateOrder = 1000;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.Expand;
    public float Match { get; set; } = 0.5f;
    public float ConstantScale { get; set; } = 1f;
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal int RegistrationOrder { get; set; }

    public override int UpdateOrder => InterfaceUpdateOrder;

    /// <summary>The canvas's own rectangle (the whole window, in reference units).</summary>
    public UiRect Rect => Node.GetComponent<UiRect>() ?? Node.AddComponent<UiRect>();

    public float ScaleFor(float width, float height)
    {
        float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
        float sx = MathF.Max(1e-4f, width / rw), sy = MathF.Max(1e-4f, height / rh);
        return ScaleMode switch
        {
            UiScaleMode.Shrink => MathF.Max(sx, sy),
            UiScaleMode.MatchWidthOrHeight => MathF.Exp(float.Lerp(MathF.Log(sx), MathF.Log(sy), Math.Clamp(Match, 0f, 1f))),
            UiScaleMode.ConstantPixelSize => MathF.Max(1e-4f, ConstantScale),
            _ => MathF.Min(sx, sy),
        };
    }

    protected internal override void Awake()
    {
        _ = Rect;
    }

    protected internal override void OnEnable() => Scene!.Interface.Register(this);

    protected internal override void OnDisable() => Scene!.Interface.Unregister(this);

    protected internal override void Update() => Scene!.Interface.ProcessFrame();

    protected internal override void LateUpdate() => Scene!.Interface.LateLayout();
}
