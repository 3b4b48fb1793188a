using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Play.Belt;

/// <summary>
/// A small arrow that rides the belt at the shooters' riding speed and turns to point along it, showing the
/// direction of travel. Each arrow starts from the belt point nearest to where it was placed, so a chain laid
/// out by hand keeps its spacing. By default the arrow keeps the local x and y angles it was placed with (a
/// sprite laid flat on the belt) and only turns about its local z, keeping the twist it had when placed.
/// </summary>
public sealed class ConveyorArrowFollower : Behaviour
{
    public const string ArrowChildName = "Arrow";
    public const int ZSearchSteps = 36;

    private const float ZStepDegrees = 360f / ZSearchSteps;
    private const float MinSquaredLength = 1e-10f;
    private const float NormalizeEpsilon = 1e-5f;
    private const float NoScore = -2f;

    /// <summary>The belt; unset: the nearest one on this node or its ancestors.</summary>
    public ConveyorPolylinePath? path;
    /// <summary>The arrow stands still while no level is being played, and rides at the tuned belt speed.</summary>
    public IPlayFlow playFlow = null!;
    /// <summary>Units per second when the game configuration gives no positive belt speed.</summary>
    public float speed = 2f;
    /// <summary>Added to the start distance along the belt.</summary>
    public float distanceOffset;
    /// <summary>Start from the belt point nearest to the placed position; off: from the belt's start.</summary>
    public bool startFromPlacedPosition = true;
    public bool alignToTangent = true;
    /// <summary>The node turned; unset: the child "Arrow", else this node.</summary>
    public Node? rotationTarget;
    /// <summary>Turn about world up after looking along the belt, for graphics whose nose is not their +z (often 90 or -90).</summary>
    public float meshForwardYawDegrees;
    /// <summary>Euler degrees applied after that turn (a flip about z for a sprite, say).</summary>
    public Vector3 rotationEulerOffset;
    /// <summary>Keep the turned node's local x and y angles and set only its local z; off: set its whole world rotation.</summary>
    public bool preserveLocalEulerXY = true;
    /// <summary>The belt segment (by its start waypoint) on which the graphic is hidden; -1 never hides it.</summary>
    public int hideArrowGraphicWhileOnSegmentFromWaypointIndex = 7;
    /// <summary>Shown and hidden; unset: the child "Arrow".</summary>
    public Node? arrowGraphicRoot;

    private float distanceAlong;
    private Node? rotationApply;
    private Vector3 lockedLocalEuler;
    private Vector3 headingLocalAxis = Vector3.UnitY;
    private bool hasHeadingLocalAxis;
    private float autoLocalZBiasDegrees;
    private bool hasAutoLocalZBias;

    internal float DistanceAlong => distanceAlong;

    internal Node? RotationApply => rotationApply;

    protected override void Awake() => ResolveReferences();

    protected override void OnEnable()
    {
        ResolveReferences();
        lockedLocalEuler = (rotationApply ?? Node).LocalEulerAngles;
        if (ResolvePath() is not { } belt)
        {
            distanceAlong = distanceOffset;
            return;
        }
        float start = startFromPlacedPosition ? belt.GetClosestDistanceAlongPath(Node.Position) : 0f;
        distanceAlong = belt.NormalizeDistance(start + distanceOffset);
        CalibrateLocalZBias();
        SnapToPath();
        UpdateArrowGraphicVisibility();
    }

    protected override void Update()
    {
        if (!playFlow.IsPlaying) return;
        if (ResolvePath() is not { } belt) return;
        belt.RebuildCacheIfNeeded();
        if (belt.TotalLength <= 0f) return;

        distanceAlong = belt.NormalizeDistance(distanceAlong + ResolveConveyorMoveSpeed() * Time.DeltaTime);
        Node.Position = belt.GetPointAtDistance(distanceAlong);
        if (alignToTangent) ApplyRotationFromTangent(belt.GetTangentAtDistance(distanceAlong));
        UpdateArrowGraphicVisibility();
    }

    /// <summary>
    /// Looks the references up again (the belt only when unset); for a scene builder that changes the settings
    /// of an arrow that is already live.
    /// </summary>
    public void ResolveReferences()
    {
        ResolvePath();
        Node? arrowChild = Node.FindChild(ArrowChildName);
        rotationApply = Alive(rotationTarget) ?? arrowChild ?? Node;
        if (Alive(arrowGraphicRoot) is null && arrowChild is not null && arrowChild != Node) arrowGraphicRoot = arrowChild;
    }

    /// <summary>Puts the arrow at its distance along the belt, turns it (when it follows the belt) and shows or hides its graphic.</summary>
    public void SnapToPath()
    {
        if (ResolvePath() is { } belt && belt.TotalLength > 0f)
        {
            Node.Position = belt.GetPointAtDistance(distanceAlong);
            if (alignToTangent) ApplyRotationFromTangent(belt.GetTangentAtDistance(distanceAlong));
        }
        UpdateArrowGraphicVisibility();
    }

    /// <summary>Turns the arrow to point along the belt direction <paramref name="tangent"/>.</summary>
    public void ApplyRotationFromTangent(Vector3 tangent)
    {
        if (!TryDesiredRotation(tangent, out Quaternion desiredRotation)) return;
        Node target = rotationApply ?? Node;
        if (!preserveLocalEulerXY)
        {
            target.Rotation = desiredRotation;
            return;
        }
        if (!TryFlatNormal(Vector3.Transform(Vector3.UnitZ, desiredRotation), out Vector3 desired)) return;
        float z = SolveBestLocalZ(target, desired);
        if (hasAutoLocalZBias) z += autoLocalZBiasDegrees;
        target.LocalEulerAngles = new Vector3(lockedLocalEuler.X, lockedLocalEuler.Y, z);
    }

    /// <summary>
    /// Measures, once when the arrow starts, which local axis is the graphic's nose and how far the placed arrow
    /// is twisted about its local z from pointing exactly along the belt, so that it keeps that twist as it rides.
    /// </summary>
    public void CalibrateLocalZBias()
    {
        hasAutoLocalZBias = false;
        hasHeadingLocalAxis = false;
        autoLocalZBiasDegrees = 0f;
        if (!preserveLocalEulerXY || ResolvePath() is not { } belt) return;
        if (!TryDesiredRotation(belt.GetTangentAtDistance(distanceAlong), out Quaternion desiredRotation)) return;
        if (!TryFlatNormal(Vector3.Transform(Vector3.UnitZ, desiredRotation), out Vector3 desired)) return;

        Node target = rotationApply ?? Node;
        Quaternion parentWorld = ParentRotation(target);
        headingLocalAxis = ChooseBestHeadingAxis(parentWorld, Euler.ToQuaternion(lockedLocalEuler), desired);
        hasHeadingLocalAxis = true;
        float z0 = SolveBestLocalZ(target, desired);
        float bias = WrapAndClamp360(lockedLocalEuler.Z - z0);
        if (bias > 180f) bias -= 360f;
        autoLocalZBiasDegrees = bias;
        hasAutoLocalZBias = true;
    }

    /// <summary>
    /// The local z angle, in [0, 360], that points the node's heading axis most nearly along
    /// <paramref name="desiredForwardFlat"/>: ten-degree steps round the circle, then three refinements of 10, 5 and 2.5 degrees.
    /// </summary>
    public float SolveBestLocalZ(Node node, Vector3 desiredForwardFlat)
    {
        Quaternion parentWorld = ParentRotation(node);
        float best = NoScore;
        float bestZ = lockedLocalEuler.Z;
        for (int i = 0; i < ZSearchSteps; i++)
        {
            float z = ZStepDegrees * i;
            float score = DotForLocalZ(parentWorld, z, desiredForwardFlat);
            if (score > best)
            {
                best = score;
                bestZ = z;
            }
        }

        for (float step = ZStepDegrees; step >= 2.5f; step *= 0.5f)
        {
            float below = DotForLocalZ(parentWorld, bestZ - step, desiredForwardFlat);
            float above = DotForLocalZ(parentWorld, bestZ + step, desiredForwardFlat);
            if (above > MathF.Max(best, below)) bestZ += step;
            else if (below > best) bestZ -= step;
            best = MathF.Max(best, MathF.Max(below, above));
        }
        return WrapAndClamp360(bestZ);
    }

    /// <summary>
    /// Which local axis is the graphic's nose: of +x, -x, +y and -y (first best wins), the one that points most
    /// nearly along <paramref name="desiredForwardFlat"/> seen from above; +y when none has a horizontal part.
    /// The local z axes are never the nose: the arrow turns about its local z, which cannot move them, so an
    /// arrow that took one (a tilted sprite placed with a twist) would never follow the belt.
    /// </summary>
    public Vector3 ChooseBestHeadingAxis(Quaternion parentWorld, Quaternion local, Vector3 desiredForwardFlat)
    {
        Vector3 bestAxis = Vector3.UnitY;
        float best = NoScore;
        for (int i = 0; i < 4; i++)
        {
            Vector3 axis = SignedAxis(i);
            if (!TryFlatNormal(Vector3.Transform(Vector3.Transform(axis, local), parentWorld), out Vector3 v)) continue;
            float score = Vector3.Dot(v, desiredForwardFlat);
            if (score > best)
            {
                best = score;
                bestAxis = axis;
            }
        }
        return bestAxis;
    }

    /// <summary>How well local z angle <paramref name="z"/> points the heading axis along the belt, seen from above: -1 to 1, -2 when it points straight up or down.</summary>
    public float DotForLocalZ(Quaternion parentWorld, float z, Vector3 desiredForwardFlat)
    {
        Quaternion local = Euler.ToQuaternion(new Vector3(lockedLocalEuler.X, lockedLocalEuler.Y, z));
        Vector3 axis = hasHeadingLocalAxis ? headingLocalAxis : Vector3.UnitY;
        Vector3 v = Vector3.Transform(Vector3.Transform(axis, local), parentWorld);
        v.Y = 0f;
        float lengthSquared = v.LengthSquared();
        if (lengthSquared < MinSquaredLength) return NoScore;
        return Vector3.Dot(v / MathF.Sqrt(lengthSquared), desiredForwardFlat);
    }

    /// <summary>Hides the graphic on the configured belt segment and shows it elsewhere; switches only on a change.</summary>
    public void UpdateArrowGraphicVisibility()
    {
        if (Alive(arrowGraphicRoot) is not { } graphic) return;
        // Hiding a graphic that holds the arrow itself would stop the arrow for good: it would never ride on
        // to the segment where it is shown again.
        if (Contains(graphic, Node)) return;
        bool show = true;
        if (ResolvePath() is { } belt && hideArrowGraphicWhileOnSegmentFromWaypointIndex >= 0)
            show = belt.GetSegmentIndexAtDistance(distanceAlong) != hideArrowGraphicWhileOnSegmentFromWaypointIndex;
        if (graphic.ActiveSelf != show) graphic.SetActive(show);
    }

    /// <summary>The configured belt speed when the tuning gives a positive one, else <see cref="speed"/>.</summary>
    public float ResolveConveyorMoveSpeed()
    {
        float configured = playFlow.GameConfig?.conveyorMoveSpeed ?? 0f;
        return configured > 0f ? configured : speed;
    }

    private ConveyorPolylinePath? ResolvePath()
    {
        if (path is { IsDestroyed: false }) return path;
        path = Node.GetComponentInParent<ConveyorPolylinePath>();
        return path;
    }

    /// <summary>
    /// The rotation that looks along the flattened belt direction with world up, then turns by the mesh's yaw
    /// about up and by the Euler offset, each in the frame turned so far; false for a direction with no length.
    /// </summary>
    private bool TryDesiredRotation(Vector3 tangent, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        Vector3 flat = new(tangent.X, 0f, tangent.Z);
        if (flat.LengthSquared() < MinSquaredLength) flat = new Vector3(tangent.X, tangent.Y, 0f);
        if (flat.LengthSquared() < MinSquaredLength) return false;
        float length = flat.Length();
        flat = length > NormalizeEpsilon ? flat / length : Vector3.Zero;

        rotation = LookRotation(flat)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, meshForwardYawDegrees * Euler.Deg2Rad)
            * Euler.ToQuaternion(rotationEulerOffset);
        return true;
    }

    /// <summary>The rotation taking +z to <paramref name="forward"/> and +y as near to world up as it allows.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < MinSquaredLength) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < MinSquaredLength)
        {
            // Straight up or down: there is no yaw to keep, so pitch about x alone.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, z.Y > 0f ? -MathF.PI / 2f : MathF.PI / 2f);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private static bool TryFlatNormal(Vector3 v, out Vector3 flat)
    {
        flat = new Vector3(v.X, 0f, v.Z);
        float lengthSquared = flat.LengthSquared();
        if (lengthSquared < MinSquaredLength) return false;
        flat /= MathF.Sqrt(lengthSquared);
        return true;
    }

    private static Vector3 SignedAxis(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        _ => -Vector3.UnitY,
    };

    private static Quaternion ParentRotation(Node node) => node.Parent?.Rotation ?? Quaternion.Identity;

    private static float WrapAndClamp360(float degrees) => Math.Clamp(degrees - 360f * MathF.Floor(degrees / 360f), 0f, 360f);

    private static bool Contains(Node ancestor, Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private static Node? Alive(Node? node) => node is { IsDestroyed: false } ? node : null;
}
