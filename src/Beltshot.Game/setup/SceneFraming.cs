using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.UI;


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
    public const float TopBandUnits = ScreenBands.TopUnits;

    /// <summary>The bottom band in reference units: the booster row.</summary>
    public const float BottomBandUnits = ScreenBands.BottomUnits;

    /// <summary>The margin left and right in reference units.</summary>
    public const float SideMarginUnits = ScreenBands.SideMarginUnits;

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
    /// and the booster row out in those bands (on a wide window the boosters in a column at the right instead, see
    /// <see cref="IsWide"/>); popups may cover anything.
    /// </summary>
    public static UiBox SceneRect(int width, int height)
    {
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float top = TopBandUnits * scale, side = SideMarginUnits * scale;
        if (IsWide(width, height))
        {
            // The boosters stand in a column at the right, so the scene takes the height below the top bar.
            float column = BoosterColumnUnits * scale;
            return new UiBox(side, top, MathF.Max(1f, width - side - column), MathF.Max(1f, height - top - side));
        }
        float bottom = BottomBandUnits * scale;
        return new UiBox(side, top, MathF.Max(1f, width - 2f * side), MathF.Max(1f, height - top - bottom));
    }

    /// <summary>The band at the right of a wide window, in reference units: the booster column.</summary>
    public const float BoosterColumnUnits = ScreenBands.BoosterColumnUnits;

    /// <inheritdoc cref="ScreenBands.IsWide"/>
    public static bool IsWide(int width, int height) => ScreenBands.IsWide(width, height);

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
        Fit(screen.Width, screen.Height, count, columns);
    }

    /// <summary>Whether the last fit stood the queue beside the belt (a wide window) rather than below the waiting row.</summary>
    public bool QueueBeside { get; private set; }

    /// <summary>The gap between the belt's outer edge and a queue standing beside it.</summary>
    public float besideGap = 0.7f;

    // The queue's root below the waiting row, as the builder placed it; the place beside the belt is worked out from it.
    private Vector3 belowPlace;
    private bool belowPlaceKnown;
    private readonly List<(Node Shooter, Vector3 At)> keptInPlace = [];

    /// <summary>
    /// Places the camera so that the scene projects inside the scene rectangle. On a wide window the queue may stand
    /// left of the belt, beside its start, instead of below the waiting row: whichever of the two frames the scene
    /// larger is kept.
    /// </summary>
    private void Fit(int width, int height, int count, int columns)
    {
        if (width < 1 || height < 1) return;
        Node? root = queue?.followersQueueRoot is { IsDestroyed: false } r ? r : null;
        if (root is not null && !belowPlaceKnown) (belowPlace, belowPlaceKnown) = (root.LocalPosition, true);
        Vector3 place = belowPlace, eye = camera!.Node.Position;
        bool beside = false;
        // As many rows as the window shows at a size that takes a tap, the board framed round them; a window too
        // small for even one row at that size shows one.
        int rows = queue is null || count == 0 ? 1 : Math.Min(Math.Max(queue.visibleRows, 1), queue.RowCount);
        for (; rows >= 1; rows--)
        {
            queue?.LimitShownRows(rows);
            if (!ChoosePlace(width, height, count, columns, root, out place, out eye, out beside)) return;
            if (rows == 1 || queue is null || count == 0 || TakesATap(width, height, root!, place, eye, columns)) break;
        }
        CollectPoints(count, columns, place, out QueueBounds bounds);
        if (root is not null) MoveQueueRoot(root, place);
        if (count > 0) FitQueueMat(bounds, beside);
        QueueBeside = beside;
        FittedRect = SceneRect(width, height);
        camera!.Node.Position = eye;
    }

    // Below the waiting row, or on a wide window beside the belt when that frames the scene larger.
    private bool ChoosePlace(int width, int height, int count, int columns, Node? root, out Vector3 place, out Vector3 eye, out bool beside)
    {
        place = belowPlace;
        beside = false;
        if (!Solve(width, height, CollectPoints(count, columns, place, out _), out eye, out float depth)) return false;
        if (root is null || count == 0 || !IsWide(width, height)) return true;
        Vector3 besidePlace = BesidePlace(columns);
        if (Solve(width, height, CollectPoints(count, columns, besidePlace, out _), out Vector3 besideEye, out float besideDepth)
            && besideDepth > depth)
            (place, eye, beside) = (besidePlace, besideEye, true);
        return true;
    }

    /// <summary>The size of the look's touch target, 140 × 140 at the 1080 × 1920 reference, in pixels of this window.</summary>
    public static float TouchSize(int width, int height) => TouchUnits * MathF.Min(width / 1080f, height / 1920f);

    private const float TouchUnits = 140f;

    // Whether every shown place of the grid, seen from the eye, takes a tap the size of a button.
    private bool TakesATap(int width, int height, Node root, Vector3 place, Vector3 eye, int columns)
    {
        if (FirstShooterCollider() is not { } box) return true;
        Node eyeNode = camera!.Node;
        Vector3 kept = eyeNode.Position;
        eyeNode.Position = eye;
        Matrix4x4 parent = root.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        float size = queue!.ShownScaleAt(0), touch = TouchSize(width, height) - 0.5f;
        bool fits = true;
        // Every shown place: one straight ahead of the eye shows the fewest sides, so the middle can be the smallest.
        int places = (int)Math.Min((long)queue.ShownRowCount * columns, queue.Followers.Count);
        for (int index = places - 1; index >= 0 && fits; index--)
        {
            Vector3 at = place + queue.GetQueueLocalPosition(index, 0f);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                Vector3 corner = box.Center + box.Size * new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
                Vector3 p = camera.WorldToScreenPoint(Vector3.Transform(at + corner * size, parent));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            fits = max.X - min.X >= touch && max.Y - min.Y >= touch;
        }
        eyeNode.Position = kept;
        return fits;
    }

    private BoxCollider? FirstShooterCollider()
    {
        IReadOnlyList<Follower?> all = queue!.Followers;
        for (int i = 0; i < all.Count; i++)
            if (all[i]?.Node.GetComponent<BoxCollider>() is { } box) return box;
        return null;
    }

    // Left of the belt, its shown rows centred on the belt's middle, the front row on top.
    private Vector3 BesidePlace(int columns)
    {
        FollowerQueue q = queue!;
        float size = q.ShownScaleAt(0);
        float halfWidth = 0.5f * (columns - 1) * q.spacingX + ShooterRadius * size;
        float x = -(GameSceneBuilder.BeltHalfSize + 0.5f * GameSceneBuilder.BeltWidth + besideGap + halfWidth);
        float z = 0.5f * (q.ShownRowCount - 1) * q.spacingZ + (q.RowCount > q.ShownRowCount ? 0.5f * q.spacingZ : 0f);
        return new Vector3(x, belowPlace.Y, z);
    }

    // Shooters that have left the queue are children of its root too: they keep their place in the world.
    private void MoveQueueRoot(Node root, Vector3 place)
    {
        if (root.LocalPosition == place) return;
        List<(Node, Vector3)> moved = keptInPlace;
        moved.Clear();
        IReadOnlyList<Node> children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (child.GetComponent<Follower>() is { State: not FollowerState.IN_QUEUE }) moved.Add((child, child.Position));
        }
        root.LocalPosition = place;
        foreach ((Node child, Vector3 at) in moved) child.Position = at;
        moved.Clear();
    }

    /// <summary>Lays the mat under the queue's shown rows and its counts, a little wider and deeper, so it ends in the window too.</summary>
    private void FitQueueMat(QueueBounds bounds, bool beside)
    {
        if (queueMat is not { IsDestroyed: false } mat) return;
        float widthOnMat = bounds.Max.X - bounds.Min.X + 0.8f;
        // Below the waiting row the mat keeps its full width, a band under the board; beside the belt it fits the grid.
        if (!beside) widthOnMat = MathF.Max(widthOnMat, 6.6f);
        mat.Position = new Vector3(0.5f * (bounds.Min.X + bounds.Max.X), mat.Position.Y, 0.5f * (bounds.Min.Z + bounds.Max.Z + 0.05f));
        mat.LocalScale = new Vector3(widthOnMat, mat.LocalScale.Y, bounds.Max.Z - bounds.Min.Z + 0.05f);
    }

    /// <summary>The queue's shown rows in the world: their outer corners on the mat.</summary>
    private readonly record struct QueueBounds(Vector3 Min, Vector3 Max);

    private int CollectPoints(int count, int columns, Vector3 rootPlace, out QueueBounds bounds)
    {
        bounds = default;
        int n = 0;
        for (int i = 0; i < fixedOutline.Length && n < points.Length; i++) points[n++] = fixedOutline[i];
        if (queue?.followersQueueRoot is not { IsDestroyed: false } root || count == 0) return n;
        // The four outer corners of the queue's shown rows, at the mat and at the top of a shooter's number; a deeper
        // queue adds the row of its hidden counts, not the hidden rows, so the board keeps its size.
        int rows = queue.ShownRowCount;
        float size = queue.ShownScaleAt(0);
        Vector3 first = queue.GetQueueLocalPosition(0, 0f), last = queue.GetQueueLocalPosition((rows - 1) * columns + columns - 1, 0f);
        float left = first.X - ShooterRadius * size, right = last.X + ShooterRadius * size;
        float front = first.Z + ShooterRadius * size, back = last.Z - ShooterRadius * size;
        if (queue.RowCount > rows && queue.DepthLabel(0) is { } label) back = MathF.Min(back, label.Node.LocalPosition.Z - queue.depthLabelSize);
        float top = ShooterTop * size;
        Matrix4x4 parent = root.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        Vector3 min = Vector3.Transform(rootPlace + new Vector3(left, 0f, back), parent);
        Vector3 max = Vector3.Transform(rootPlace + new Vector3(right, 0f, front), parent);
        bounds = new QueueBounds(Vector3.Min(min, max), Vector3.Max(min, max));
        for (int k = 0; k < 8 && n < points.Length; k++)
        {
            var local = new Vector3((k & 1) == 0 ? left : right, (k & 2) == 0 ? 0f : top, (k & 4) == 0 ? front : back);
            points[n++] = Vector3.Transform(rootPlace + local, parent);
        }
        return n;
    }

    /// <summary>Where the camera would stand for the first <paramref name="count"/> points to project inside the scene rectangle, and how far forward.</summary>
    private bool Solve(int width, int height, int count, out Vector3 eyePosition, out float depth)
    {
        eyePosition = default;
        depth = float.MinValue;
        if (count == 0) return false;
        UiBox rect = SceneRect(width, height);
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
        if (!Feasible(lo, count, right, up, forward, kx, ky, l, r, b, t, out _, out _)) return false;
        for (int step = 0; step < SolverSteps; step++)
        {
            float mid = 0.5f * (lo + hi);
            if (Feasible(mid, count, right, up, forward, kx, ky, l, r, b, t, out _, out _)) lo = mid;
            else hi = mid;
        }
        Feasible(lo, count, right, up, forward, kx, ky, l, r, b, t, out float dx, out float dy);
        eyePosition = right * dx + up * dy + forward * lo;
        // The eye's place along its own axis: further forward is nearer the board, which then shows larger.
        depth = lo;
        return true;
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
