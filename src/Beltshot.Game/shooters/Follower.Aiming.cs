using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Board;

namespace Beltshot.Game.Shooters;

public sealed partial class Follower
{
    private const int MinYawRaycastHitBuffer = 4;

    /// <summary>
    /// The firing step: a riding shooter fires at the nearest cube on its aiming ray when that cube has its
    /// colour and no bullet on the way. Only the nearest cube counts, so a nearer cube of another colour, or one
    /// already targeted, shields every cube behind it.
    /// </summary>
    public void UpdateYawRayPixelCubeDestroy()
    {
        if (state != FollowerState.IN_CONVEYOR || IsYawRaySuppressedForDiagonalPolicy()) return;
        if (!enableYawRayPixelCubeDestroy || !yawRaycastEnabled || pixelCubeLayerMask == 0) return;
        if (colorIndex < 0 || ammoCount <= 0 || followerBulletPrefab is null) return;

        if (!TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist)) return;
        if (!TryGetClosestPixelCubeHit(origin, dir, maxDist, out _, out PixelCube? pixel) || pixel is null) return;
        if (pixel.ColorIndex != colorIndex || pixel.IsAssignBullet) return;

        Vector3 spawn = shootPoint is { IsDestroyed: false } point ? point.Position : origin;
        ShootHomingAt(pixel, spawn);
    }

    /// <summary>
    /// The fever shot from a waiting slot: the same shot as on the belt, at a cube chosen by the fever wave.
    /// False, with nothing done, unless the shooter is parked with ammunition and the cube is a free one of its colour.
    /// </summary>
    public bool TryFeverShootHomingAt(PixelCube? pixel)
    {
        if (state != FollowerState.IN_WAITING || pixel is null || pixel.IsDestroyed) return false;
        if (pixel.ColorIndex != colorIndex || pixel.IsAssignBullet) return false;
        if (followerBulletPrefab is null || ammoCount < 1) return false;
        Vector3 spawn = shootPoint is { IsDestroyed: false } point
            ? point.Position
            : Node.Position + Vector3.UnitY * yawRayOriginYOffset;
        return ShootHomingAt(pixel, spawn);
    }

    /// <summary>Marks the cube, sends a homing bullet at it from <paramref name="spawn"/>, spends one shot and bounces.</summary>
    private bool ShootHomingAt(PixelCube pixel, Vector3 spawn)
    {
        // The bullet is a free object of the scene, not a child of the shooter: it outlives a released shooter. One
        // that is done waits in the scene's pool for the next shot, so shooting clones the template only while more
        // bullets are in flight than ever before.
        Template template = followerBulletPrefab!;
        FollowerBulletPool pool = FollowerBulletPool.ForScene(Scene!);
        FollowerBullet? bullet = pool.TakeIdle(template);
        if (bullet is not null)
        {
            pixel.SetAssignBullet(true);
            bullet.ReviveAt(spawn);
        }
        else
        {
            // Built detached and placed first, so the bullet wakes where it is fired from.
            Node bulletNode = template.Build();
            bulletNode.SetLocalPositionAndRotation(spawn, Quaternion.Identity);
            bullet = bulletNode.GetComponent<FollowerBullet>();
            if (bullet is null)
            {
                // Without a bullet nothing would ever clear the cube's mark, and the cube could never be shot again.
                Scene!.Log.Error("Follower: the bullet template has no FollowerBullet; no shot.", this);
                bulletNode.Destroy();
                return false;
            }
            bullet.JoinPool(pool, template);
            pixel.SetAssignBullet(true);
            bulletNode.SetParent(Scene!.Root, keepWorldPosition: true);
        }
        bullet.InitializeHomingToPixelCube(pixel, Node, followerBulletHomingSpeed);
        ConsumeAmmo(1);
        PlayShootBodyBounce();
        return true;
    }

    /// <summary>The development line of the aiming ray, cut short at the nearest cube it meets.</summary>
    public void UpdateYawDirectionRaycastDebug()
    {
        if (state != FollowerState.IN_CONVEYOR || !showYawDirectionRay || IsYawRaySuppressedForDiagonalPolicy()) return;
        if (!TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist)) return;

        float length = maxDist;
        if (yawRaycastEnabled && pixelCubeLayerMask != 0
            && TryGetClosestPixelCubeHit(origin, dir, maxDist, out RaycastHit hit, out PixelCube? pixel) && pixel is not null)
            length = hit.Distance;
        Scene!.Debug.Line(origin, origin + dir * length, yawRayColor);
    }

    /// <summary>The aiming ray: from the shooter (raised by the origin offset) along the facing's world axis.</summary>
    public bool TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist)
    {
        origin = Node.Position + new Vector3(0f, yawRayOriginYOffset, 0f);
        dir = GetYawRayDirectionWorld();
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = Vector3.Zero;
            maxDist = 0f;
            return false;
        }
        dir = Vector3.Normalize(dir);
        maxDist = yawRaycastMaxDistance > 0f ? yawRaycastMaxDistance : Math.Max(yawRayLength, 0.01f);
        return true;
    }

    /// <summary>
    /// The nearest hit on a cube layer along the ray, and the cube it belongs to. Hits on other layers of the
    /// aiming mask are passed over: they do not shield the cubes behind them.
    /// </summary>
    public bool TryGetClosestPixelCubeHit(Vector3 origin, Vector3 dir, float maxDist, out RaycastHit bestHit, out PixelCube? pixel)
    {
        bestHit = default;
        pixel = null;
        EnsureYawRayHitBuffer();
        int count = Scene!.Physics.Raycast(new Ray(origin, dir), maxDist, yawRayHitsScratch, yawRaycastMask, hitTriggers: false);

        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            BoxCollider? collider = yawRayHitsScratch[i].Collider;
            if (collider is null || collider.IsDestroyed) continue;
            if (!LayerRegistry.Contains(pixelCubeLayerMask, collider.Node.Layer)) continue;
            float distance = yawRayHitsScratch[i].Distance;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        if (best < 0) return false;

        bestHit = yawRayHitsScratch[best];
        pixel = bestHit.Collider.Node.GetComponentInParent<PixelCube>();
        return pixel is not null;
    }

    internal void EnsureYawRayHitBuffer()
    {
        int size = Math.Max(yawRaycastHitBuffer, MinYawRaycastHitBuffer);
        if (yawRayHitsScratch.Length != size) yawRayHitsScratch = new RaycastHit[size];
    }

    /// <summary>True when diagonal aiming is off and the shooter faces a corner.</summary>
    public bool IsYawRaySuppressedForDiagonalPolicy() =>
        IsYawRaySuppressedForDiagonalPolicy(conveyorDirection, enableDiagonalYawRay);

    public static bool IsYawRaySuppressedForDiagonalPolicy(FollowerDirection direction, bool diagonalEnabled) =>
        !diagonalEnabled && IsCornerDirection(direction);

    internal static bool IsCornerDirection(FollowerDirection direction) => direction is FollowerDirection.DOWN_LEFT_CORNER
        or FollowerDirection.RIGHT_DOWN_CORNER or FollowerDirection.UP_LEFT_CORNER or FollowerDirection.UP_RIGHT_CORNER;

    /// <summary>
    /// The aiming axis of the facing. On a corner the ray keeps the axis of the straight side just left, though
    /// the body is turned to the diagonal.
    /// </summary>
    public Vector3 GetYawRayDirectionWorld()
    {
        switch (conveyorDirection)
        {
            case FollowerDirection.UP:
            case FollowerDirection.UP_LEFT_CORNER:
                return Vector3.UnitZ;
            case FollowerDirection.DOWN:
            case FollowerDirection.RIGHT_DOWN_CORNER:
                return -Vector3.UnitZ;
            case FollowerDirection.LEFT:
            case FollowerDirection.DOWN_LEFT_CORNER:
                return -Vector3.UnitX;
            case FollowerDirection.RIGHT:
            case FollowerDirection.UP_RIGHT_CORNER:
                return Vector3.UnitX;
            default:
                Vector3 forward = RotationRoot.Forward;
                forward.Y = 0f;
                return forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        }
    }

    /// <summary>The firing bounce: the body widens on x and z and settles back to its rest scale.</summary>
    public void PlayShootBodyBounce()
    {
        Node? body = ResolveBodyRoot();
        if (body is null) return;
        StopTween(ref shootBodyBounceTween);
        body.LocalScale = bodyRootBaseLocalScale;
        if (!enableShootBodyBounce) return;

        TweenManager tweens = Scene!.Tweens;
        // One bounce per shooter, played again for every shot; made anew only when what it plays has changed.
        Sequence? bounce = PlayableBounce(tweens, body);
        if (bounce is null) bounce = MakeBounceTween(tweens, body);
        else bounce.Restart();
        shootBodyBounceTween = bounce;
    }

    // The bounce's settings of the moment: the rest scale, the widened one and half of its length.
    private void BounceShape(out Vector3 rest, out Vector3 wide, out float half)
    {
        rest = bodyRootBaseLocalScale;
        float k = Math.Max(shootBodyBounceScaleXz, 1f);
        half = Math.Max(shootBodyBounceDuration, 0.01f) * 0.5f;
        wide = new Vector3(rest.X * k, rest.Y, rest.Z * k);
    }

    /// <summary>The bounce made before, when it still plays what a bounce of <paramref name="body"/> would play now.</summary>
    private Sequence? PlayableBounce(TweenManager tweens, Node body)
    {
        BounceShape(out Vector3 rest, out Vector3 wide, out float half);
        bool same = bounceTween is not null && bounceTweens == tweens && bounceBody == body && bounceWide == wide
            && bounceRest == rest && bounceHalf == half;
        return same ? bounceTween : null;
    }

    private Sequence MakeBounceTween(TweenManager tweens, Node body)
    {
        BounceShape(out Vector3 rest, out Vector3 wide, out float half);
        bounceTweens = tweens;
        bounceBody = body;
        bounceWide = wide;
        bounceRest = rest;
        bounceHalf = half;
        getBounceScale ??= () => bounceBody!.LocalScale;
        setBounceScale ??= scale => bounceBody!.LocalScale = scale;
        return bounceTween = tweens.Sequence()
            .Append(tweens.TweenVector3(getBounceScale, setBounceScale, wide, half, body).SetEase(Ease.OutQuad))
            .Append(tweens.TweenVector3(getBounceScale, setBounceScale, rest, half, body).SetEase(Ease.InQuad))
            .SetTarget(body)
            .OnComplete(onBounceCompleted ??= OnBounceCompleted)
            .OnKill(onBounceKilled ??= OnBounceKilled);
    }

    /// <summary>Makes the bounce while the shooter is created and shelves it, so the first shot plays it again as every later shot does.</summary>
    private void PrepareBounceTween(TweenManager tweens)
    {
        if (!enableShootBodyBounce || ResolveBodyRoot() is not { } body || PlayableBounce(tweens, body) is not null) return;
        MakeBounceTween(tweens, body).Shelve();
    }

    private void OnBounceCompleted()
    {
        if (shootBodyBounceTween == bounceTween) shootBodyBounceTween = null;
        if (bounceBody is { IsDestroyed: false } body) body.LocalScale = bodyRootBaseLocalScale;
    }

    private void OnBounceKilled()
    {
        if (shootBodyBounceTween == bounceTween) shootBodyBounceTween = null;
    }
}
