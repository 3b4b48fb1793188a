using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Shooters;

namespace Beltshot.Game.Setup;

/// <summary>
/// Keeps the board, the belt, the waiting row and the whole queue inside the window's scene rectangle
/// (<see cref="SceneRect"/>: the window less a band at the top for the bar and one at the bottom for the booster
/// row), whatever the window's shape. The camera keeps its tilt and lens; it slides and backs off until every
/// point of the scene's outline projects inside the rectangle, as near as that allows, centred in the direction
/// that has room to spare. It fits again when the window's size changes or a level with another queue is laid
/// out, never in between, so the view holds still while a level is played.
/// </summary>
public sealed class SceneFraming : Behaviour
{
    /// <summary>The top band in interface reference units (1080 × 1920, scaled like the default canvas).</summary>
    public const float TopBandUnits = 250f;

    /// <summary>The bottom band in reference units: the booster row.</summary>
    public const float BottomBandUnits = 300f;

    /// <summary>The margin left and right in reference units.</summary>
    public const float SideMarginUnits = 24f;

    // Height of a shooter with its ammunition number, from the mat up.
    private const float ShooterTop = 1.5f;
    private const float ShooterRadius = 0.55f;
    private const int SolverSteps = 40;

    public Camera? camera;
    public FollowerQueue? queue;
    /// <summary>The mat under the queue, stretched to the level's rows.</summary>
    public Node? queueMat;

    // The outline of everything but the queue, in world space; the queue's corners are added at each fit.
    private Vector3[] fixedOutline = [];
    private readonly Vector3[] points = new Vector3[64];
    private Action? fitAction;
    private int fittedWidth = -1, fittedHeight = -1, fittedCount = -1, fittedColumns = -1;

    /// <summary>The rectangle (pixels, y down) the scene was last fitted into.</summary>
    public UiBox FittedRect { get; private set; }

    /// <summary>The last window size fitted, for tests.</summary>
    public (int Width, int Height) FittedSize => (fittedWidth, fittedHeight);

    public override int UpdateOrder => -200;

    /// <summary>
    /// The part of a window the 3D scene is kept inside: the whole width less a small margin each side, and the
    /// height less <see cref="TopBandUnits"/> and <see cref="BottomBandUnits"/>, both scaled the way the default
    /// interface canvas scales its 1080 × 1920 reference to the window (the shorter fit). Screens lay the top bar
    /// and the booster row out in those bands; popups may cover anything.
    /// </summary>
    public static UiBox SceneRect(int width, int height)
    {
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float top = TopBandUnits * scale, bottom = BottomBandUnits * scale, side = SideMarginUnits * scale;
        return new UiBox(side, top, MathF.Max(1f, width - 2f * side), MathF.Max(1f, height - top - bottom));
    }

    /// <summary>Sets the outline of the fixed parts: the board and belt square, the card tray, the waiting row.</summary>
    public void SetFixedOutline(ReadOnlySpan<Vector3> outline) => fixedOutline = outline.ToArray();

    protected override void Awake()
    {
        fitAction = FitIfChanged;
        if (queue is not null) queue.QueueBuilt += fitAction;
    }

    protected override void OnDestroy()
    {
        if (queue is not null && fitAction is not null) queue.QueueBuilt -= fitAction;
    }

    protected override void Update() => FitIfChanged();

    protected override void LateUpdate() => FitIfChanged();

    /// <summary>Fits again when the window or the queue's shape changed since the last fit.</summary>
    public void FitIfChanged()
    {
        if (camera is null || camera.IsDestroyed || Scene is null) return;
        Screen screen = Scene.Rendering.Screen;
        int count = queue is null ? 0 : queue.Followers.Count;
        int columns = queue is null ? 1 : Math.Max(queue.columnLimit, 1);
        if (screen.Width == fittedWidth && screen.Height == fittedHeight && count == fittedCount && columns == fittedColumns) return;
        (fittedWidth, fittedHeight, fittedCount, fittedColumns) = (screen.Width, screen.Height, count, columns);
        Fit(screen.Width, screen.Height, CollectPoints(count, columns));
    }

    /// <summary>Stretches the mat under the grid from its front row to a little past its last, so it ends in the window too.</summary>
    private void FitQueueMat(Node root, float front, float back)
    {
        if (queueMat is not { IsDestroyed: false } mat) return;
        Vector3 near = root.TransformPoint(new Vector3(0f, 0f, front));
        Vector3 far = root.TransformPoint(new Vector3(0f, 0f, back + 0.05f));
        mat.Position = new Vector3(mat.Position.X, mat.Position.Y, 0.5f * (near.Z + far.Z));
        mat.LocalScale = mat.LocalScale with { Z = MathF.Abs(near.Z - far.Z) };
    }

    private int CollectPoints(int count, int columns)
    {
        int n = 0;
        for (int i = 0; i < fixedOutline.Length && n < points.Length; i++) points[n++] = fixedOutline[i];
        if (queue?.followersQueueRoot is not { IsDestroyed: false } root || count == 0) return n;
        // The four outer corners of the queue's grid, at the mat and at the top of a shooter's number.
        int rows = (count + columns - 1) / columns;
        Vector3 first = queue.GetQueueLocalPosition(0, 0f), last = queue.GetQueueLocalPosition((rows - 1) * columns + columns - 1, 0f);
        float left = first.X - ShooterRadius, right = last.X + ShooterRadius;
        float front = first.Z + ShooterRadius, back = last.Z - ShooterRadius;
        FitQueueMat(root, front, back);
        for (int k = 0; k < 8 && n < points.Length; k++)
        {
            var local = new Vector3((k & 1) == 0 ? left : right, (k & 2) == 0 ? 0f : ShooterTop, (k & 4) == 0 ? front : back);
            points[n++] = root.TransformPoint(local);
        }
        return n;
    }

    /// <summary>Places the camera so that the first <paramref name="count"/> points project inside the scene rectangle.</summary>
    private void Fit(int width, int height, int count)
    {
        if (width < 1 || height < 1 || count == 0) return;
        UiBox rect = SceneRect(width, height);
        FittedRect = rect;
        Node eye = camera!.Node;
        Quaternion rotation = eye.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Beltshot.Engine.Mathematics.Euler.Deg2Rad);
        float kx = tanHalf * width / height, ky = tanHalf;
        // The rectangle in normalised device coordinates (y up).
        float l = 2f * rect.X / width - 1f, r = 2f * rect.Right / width - 1f;
        float t = 1f - 2f * rect.Y / height, b = 1f - 2f * rect.Bottom / height;

        // In the camera's axes a move of the eye by (dx, dy, dz) shifts every point by minus that, so each point
        // bounds dx and dy linearly for a given depth offset dz; backing off (smaller dz) only widens the bounds.
        float nearest = float.MaxValue;
        for (int i = 0; i < count; i++) nearest = MathF.Min(nearest, Vector3.Dot(points[i], forward));
        float hi = nearest - camera.NearClip * 4f, lo = hi - 500f;
        if (!Feasible(lo, count, right, up, forward, kx, ky, l, r, b, t, out _, out _)) return;
        for (int step = 0; step < SolverSteps; step++)
        {
            float mid = 0.5f * (lo + hi);
            if (Feasible(mid, count, right, up, forward, kx, ky, l, r, b, t, out _, out _)) lo = mid;
            else hi = mid;
        }
        Feasible(lo, count, right, up, forward, kx, ky, l, r, b, t, out float dx, out float dy);
        eye.Position = right * dx + up * dy + forward * lo;
    }

    private bool Feasible(float dz, int count, Vector3 right, Vector3 up, Vector3 forward, float kx, float ky,
        float l, float r, float b, float t, out float dx, out float dy)
    {
        float lowX = float.MinValue, highX = float.MaxValue, lowY = float.MinValue, highY = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = points[i];
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up), z = Vector3.Dot(p, forward) - dz;
            lowX = MathF.Max(lowX, x - r * kx * z);
            highX = MathF.Min(highX, x - l * kx * z);
            lowY = MathF.Max(lowY, y - t * ky * z);
            highY = MathF.Min(highY, y - b * ky * z);
        }
        dx = 0.5f * (lowX + highX);
        dy = 0.5f * (lowY + highY);
        return lowX <= highX && lowY <= highY;
    }
}
