using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// A shot: homes in on its cube and makes it pop, or flies straight and stops at the first thing it hits. A
/// homing bullet that gives up frees its cube to be targeted again. A bullet of the scene's
/// <see cref="FollowerBulletPool"/> that is done goes back there, deactivated, instead of being destroyed.
/// </summary>
public sealed class FollowerBullet : Behaviour
{
    private const int CastScratchSize = 16;
    private const int CastScratchMinimum = 8;

    public float speed = 12f;
    /// <summary>Seconds after which the bullet gives up.</summary>
    public float maxLifetime = 4f;
    /// <summary>Radius of the swept sphere of a straight-flying bullet.</summary>
    public float sphereRadius = 0.06f;
    public float homingArriveDistance = 0.06f;
    /// <summary>Layers the straight sweep hits.</summary>
    public int hitMask = LayerRegistry.AllLayers;
    /// <summary>Delay before a cube hit by a straight-flying bullet is removed.</summary>
    public float pixelCubeDestroyDelay = 0.2f;

    internal Node? ownerRoot;
    internal BulletMotionMode motionMode = BulletMotionMode.DirectionalSphereCast;
    internal PixelCube? homingTarget;
    internal int shooterColorIndex = -1;
    internal Vector3 velocityXZ;
    internal double spawnTime;
    internal RaycastHit[] castScratch = new RaycastHit[CastScratchSize];

    // Set on a bullet that belongs to a pool: where it goes back to, and the settings it was cloned with.
    private FollowerBulletPool? pool;
    private Template? pooledTemplate;
    private Settings settingsAsCloned;
    private Vector3 scaleAsCloned;
    // The frame in which a bullet from the pool was fired: a fresh clone woken then would not move until the next.
    private int firedFromPoolFrame = -1;

    public PixelCube? HomingTarget => homingTarget is { IsDestroyed: false } target ? target : null;
    public Node? OwnerRoot => ownerRoot is { IsDestroyed: false } owner ? owner : null;

    public override int UpdateOrder => 10;

    protected override void OnEnable() => spawnTime = Time.GameTime;

    /// <summary>Arms a homing flight at <paramref name="target"/>; <paramref name="travelSpeed"/> replaces the speed when positive.</summary>
    public void InitializeHomingToPixelCube(PixelCube? target, Node? owner, float travelSpeed)
    {
        motionMode = BulletMotionMode.HomingToPixelCube;
        homingTarget = target;
        ownerRoot = owner;
        if (travelSpeed > 0f) speed = travelSpeed;
        if (target is { IsDestroyed: false })
        {
            Vector3 flat = target.Node.Position - Node.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-8f) LookAlongHorizontal(flat);
        }
        spawnTime = Scene?.Time.GameTime ?? 0d;
    }

    /// <summary>Arms a straight flight along the horizontal part of <paramref name="directionWorld"/> (+z when it has none).</summary>
    public void Initialize(int colorIndex, Vector3 directionWorld, Node? owner, float? overrideSpeed = null)
    {
        motionMode = BulletMotionMode.DirectionalSphereCast;
        homingTarget = null;
        ownerRoot = owner;
        shooterColorIndex = colorIndex;
        if (overrideSpeed is > 0f) speed = overrideSpeed.Value;
        var direction = new Vector3(directionWorld.X, 0f, directionWorld.Z);
        direction = direction.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(direction);
        velocityXZ = direction * Speed;
        LookAlongHorizontal(direction);
        spawnTime = Scene?.Time.GameTime ?? 0d;
    }

    private float Speed => Math.Max(speed, 0.01f);

    // Turns the bullet's forward (+z) to a horizontal direction, world up kept up.
    private void LookAlongHorizontal(Vector3 direction) =>
        Node.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(direction.X, direction.Z), 0f, 0f);

    /// <summary>Makes this fresh clone of <paramref name="template"/> one that goes back to <paramref name="owner"/> when done.</summary>
    internal void JoinPool(FollowerBulletPool owner, Template template)
    {
        pool = owner;
        pooledTemplate = template;
        settingsAsCloned = new Settings(speed, maxLifetime, sphereRadius, homingArriveDistance, hitMask, pixelCubeDestroyDelay);
        scaleAsCloned = Node.LocalScale;
    }

    /// <summary>
    /// Makes a bullet taken from the pool what a fresh clone would be at <paramref name="spawn"/>, and wakes it: the
    /// settings it was cloned with, no target and no owner.
    /// </summary>
    internal void ReviveAt(Vector3 spawn)
    {
        (speed, maxLifetime, sphereRadius, homingArriveDistance, hitMask, pixelCubeDestroyDelay) = settingsAsCloned;
        ownerRoot = null;
        motionMode = BulletMotionMode.DirectionalSphereCast;
        homingTarget = null;
        shooterColorIndex = -1;
        velocityXZ = Vector3.Zero;
        Node.LocalScale = scaleAsCloned;
        Node.Position = spawn;
        Node.Rotation = Quaternion.Identity;
        firedFromPoolFrame = Scene?.Time.FrameCount ?? -1;
        Node.SetActive(true);
    }

    /// <summary>The bullet is done: back to its pool, or destroyed when it has none.</summary>
    internal void Finish()
    {
        if (pool is null)
        {
            Node.Destroy();
            return;
        }
        // Already back in the pool.
        if (!Node.ActiveSelf) return;
        if (pool is { } owner && pooledTemplate is { } template && owner.Return(this, template)) return;
        Node.Destroy();
    }

    protected override void Update()
    {
        if (firedFromPoolFrame >= 0)
        {
            bool firedThisFrame = firedFromPoolFrame == Time.FrameCount;
            firedFromPoolFrame = -1;
            if (firedThisFrame) return;
        }
        if (Time.GameTime - spawnTime >= Math.Max(maxLifetime, 0.01f))
        {
            if (motionMode == BulletMotionMode.HomingToPixelCube) EndHomingTimedOut();
            else Finish();
            return;
        }

        if (motionMode == BulletMotionMode.HomingToPixelCube) UpdateHoming();
        else UpdateDirectional();
    }

    // ---- homing ------------------------------------------------------------------------------------------

    /// <summary>Flies straight at the cube's current position; on arrival the cube pops and the bullet goes.</summary>
    internal void UpdateHoming()
    {
        if (homingTarget is not { IsDestroyed: false } target)
        {
            homingTarget = null;
            Finish();
            return;
        }

        Vector3 position = Node.Position;
        Vector3 goal = target.Node.Position;
        Vector3 toGoal = goal - position;
        float remaining = toGoal.Length();
        float step = Speed * Time.DeltaTime;
        position = remaining <= step ? goal : position + toGoal / remaining * step;
        Node.Position = position;

        if (Vector3.Distance(position, goal) > Math.Max(homingArriveDistance, 0.001f)) return;
        // The cube keeps its mark while it pops, so nothing aims at it again.
        homingTarget = null;
        target.PlayDestroyPopThenDestroy();
        Finish();
    }

    /// <summary>Gives up a homing flight: the cube's mark is cleared so it can be targeted again.</summary>
    public void EndHomingTimedOut()
    {
        if (homingTarget is { IsDestroyed: false } target) target.SetAssignBullet(false);
        homingTarget = null;
        Finish();
    }

    // ---- straight flight ---------------------------------------------------------------------------------

    internal void UpdateDirectional()
    {
        Vector3 step = velocityXZ * Time.DeltaTime;
        float distance = step.Length();
        if (distance < 1e-8f) return;

        if (castScratch.Length < CastScratchMinimum) castScratch = new RaycastHit[CastScratchSize];
        int count = Scene!.Physics.SphereCast(Node.Position, Math.Max(sphereRadius, 0.001f), step / distance, distance,
            castScratch, hitMask, hitTriggers: false);
        int index = PickClosestValidHitIndex(count, distance);
        if (index < 0)
        {
            Node.Position += step;
            return;
        }
        ResolveHit(castScratch[index]);
    }

    /// <summary>
    /// The nearest usable hit among the first <paramref name="hitCount"/>: within reach and not on the firing
    /// shooter; -1 when there is none. On equal distances the earlier one wins.
    /// </summary>
    public int PickClosestValidHitIndex(int hitCount, float maxDistance)
    {
        int count = Math.Min(hitCount, castScratch.Length);
        Node? owner = OwnerRoot;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            ref readonly RaycastHit hit = ref castScratch[i];
            if (hit.Collider is null) continue;
            if (hit.Distance > maxDistance + 1e-4f) continue;
            if (owner is not null && IsSelfOrDescendant(hit.Collider.Node, owner)) continue;
            if (hit.Distance < bestDistance)
            {
                bestDistance = hit.Distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The bullet stops at its first hit whatever that is; a cube of the shooter's colour is removed after
    /// <see cref="pixelCubeDestroyDelay"/>.
    /// </summary>
    public void ResolveHit(RaycastHit hit)
    {
        PixelCube? pixel = hit.Collider?.Node.GetComponentInParent<PixelCube>();
        if (pixel is not null && shooterColorIndex >= 0 && shooterColorIndex == pixel.ColorIndex)
        {
            // The hit's sound and the view's small shake.
            if (pixel.board is not null) pixel.board.ReportCubeStruck(pixel);
            float delay = Math.Max(pixelCubeDestroyDelay, 0f);
            Node cube = pixel.Node;
            if (delay <= 0f) cube.Destroy();
            else Scene!.Tweens.DelayedCall(delay, cube.Destroy);
        }
        Finish();
    }

    private static bool IsSelfOrDescendant(Node node, Node ancestor)
    {
        for (Node? n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    // ---- removal -----------------------------------------------------------------------------------------

    protected override void OnDisable() => ReleaseTargetMark();

    protected override void OnDestroy() => ReleaseTargetMark();

    // A homing bullet that goes before it arrives frees its cube, so another shot can be sent at it.
    private void ReleaseTargetMark()
    {
        if (motionMode != BulletMotionMode.HomingToPixelCube) return;
        if (homingTarget is { IsDestroyed: false } target) target.SetAssignBullet(false);
        homingTarget = null;
    }

    private readonly record struct Settings(
        float Speed, float MaxLifetime, float SphereRadius, float HomingArriveDistance, int HitMask, float PixelCubeDestroyDelay);
}
