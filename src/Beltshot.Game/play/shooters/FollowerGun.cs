using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// A shooter's gun: the aiming ray along one board axis, the shot at the nearest cube on it when that cube has the
/// shooter's colour and no bullet on its way (a nearer cube of another colour shields the ones behind it), the fever
/// shot from a waiting slot, and the body's bounce at every shot.
/// </summary>
internal sealed class FollowerGun
{
    private const int MinYawRaycastHitBuffer = 4;

    private readonly Follower shooter;

    internal RaycastHit[] yawRayHitsScratch = [];
    internal Tween? shootBodyBounceTween;

    // The firing bounce, made once and played again for every shot, and what it was made to play.
    private ReplayableTween? bounce;
    private Node? bounceBody;
    private Vector3 bounceWide;
    private Vector3 bounceRest;
    private Vector3 bounceBack;
    private Vector3 bounceRestPosition;
    private float bounceHalf;
    private readonly Func<Vector3> getBounceScale;
    private readonly Action<Vector3> setBounceScale;
    private readonly Func<Vector3> getBouncePosition;
    private readonly Action<Vector3> setBouncePosition;
    private readonly Action onBounceCompleted;
    private readonly Action onBounceKilled;

    public FollowerGun(Follower shooter)
    {
        this.shooter = shooter;
        getBounceScale = () => bounceBody!.LocalScale;
        setBounceScale = scale => bounceBody!.LocalScale = scale;
        getBouncePosition = () => bounceBody!.LocalPosition;
        setBouncePosition = position => bounceBody!.LocalPosition = position;
        onBounceCompleted = OnBounceCompleted;
        onBounceKilled = OnBounceKilled;
    }

    private Node Node => shooter.Node;
    private Scene Scene => shooter.Scene!;

    /// <summary>
    /// The firing step: a riding shooter fires at the nearest cube on its aiming ray when that cube has its
    /// colour and no bullet on the way. Only the nearest cube counts, so a nearer cube of another colour, or one
    /// already targeted, shields every cube behind it.
    /// </summary>
    public void UpdateYawRayPixelCubeDestroy()
    {
        if (shooter.state != FollowerState.IN_CONVEYOR || IsYawRaySuppressedForDiagonalPolicy()) return;
        if (!shooter.enableYawRayPixelCubeDestroy || !shooter.yawRaycastEnabled || shooter.pixelCubeLayerMask == 0) return;
        if (shooter.colorIndex < 0 || shooter.ammoCount <= 0 || shooter.followerBulletPrefab is null) return;

        if (!TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist)) return;
        if (!TryGetClosestPixelCubeHit(origin, dir, maxDist, out _, out PixelCube? pixel) || pixel is null) return;
        if (pixel.ColorIndex != shooter.colorIndex || pixel.IsAssignBullet) return;

        Vector3 spawn = shooter.shootPoint is { IsDestroyed: false } point ? point.Position : origin;
        ShootHomingAt(pixel, spawn);
    }

    /// <summary>
    /// The fever shot from a waiting slot: the same shot as on the belt, at a cube chosen by the fever wave.
    /// False, with nothing done, unless the shooter is parked with ammunition and the cube is a free one of its colour.
    /// </summary>
    public bool TryFeverShootHomingAt(PixelCube? pixel)
    {
        if (shooter.state != FollowerState.IN_WAITING || pixel is null || pixel.IsDestroyed) return false;
        if (pixel.ColorIndex != shooter.colorIndex || pixel.IsAssignBullet) return false;
        if (shooter.followerBulletPrefab is null || shooter.ammoCount < 1) return false;
        Vector3 spawn = shooter.shootPoint is { IsDestroyed: false } point
            ? point.Position
            : Node.Position + Vector3.UnitY * shooter.yawRayOriginYOffset;
        return ShootHomingAt(pixel, spawn);
    }

    /// <summary>Marks the cube, sends a homing bullet at it from <paramref name="spawn"/>, spends one shot and bounces.</summary>
    private bool ShootHomingAt(PixelCube pixel, Vector3 spawn)
    {
        // The bullet is a free object of the scene, not a child of the shooter: it outlives a released shooter. One
        // that is done waits in the scene's pool for the next shot, so shooting clones the template only while more
        // bullets are in flight than ever before.
        Template template = shooter.followerBulletPrefab!;
        FollowerBulletPool pool = shooter.bulletPool;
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
                Scene.Log.Error("Follower: the bullet template has no FollowerBullet; no shot.", shooter);
                bulletNode.Destroy();
                return false;
            }
            bullet.JoinPool(pool, template);
            pixel.SetAssignBullet(true);
            bulletNode.SetParent(Scene.Root, keepWorldPosition: true);
        }
        bullet.InitializeHomingToPixelCube(pixel, Node, shooter.followerBulletHomingSpeed);
        bullet.GetComponent<BulletTrail>()?.SetColor(shooter.bodyColor);
        shooter.ConsumeAmmo(1);
        PlayShootBodyBounce();
        return true;
    }

    /// <summary>The development line of the aiming ray, cut short at the nearest cube it meets.</summary>
    public void UpdateYawDirectionRaycastDebug()
    {
        if (shooter.state != FollowerState.IN_CONVEYOR || !shooter.showYawDirectionRay || IsYawRaySuppressedForDiagonalPolicy()) return;
        if (!TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist)) return;

        float length = maxDist;
        if (shooter.yawRaycastEnabled && shooter.pixelCubeLayerMask != 0
            && TryGetClosestPixelCubeHit(origin, dir, maxDist, out RaycastHit hit, out PixelCube? pixel) && pixel is not null)
            length = hit.Distance;
        Scene.Debug.Line(origin, origin + dir * length, shooter.yawRayColor);
    }

    /// <summary>The aiming ray: from the shooter (raised by the origin offset) along the facing's world axis.</summary>
    public bool TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist)
    {
        origin = Node.Position + new Vector3(0f, shooter.yawRayOriginYOffset, 0f);
        dir = GetYawRayDirectionWorld();
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = Vector3.Zero;
            maxDist = 0f;
            return false;
        }
        dir = Vector3.Normalize(dir);
        maxDist = shooter.yawRaycastMaxDistance > 0f ? shooter.yawRaycastMaxDistance : Math.Max(shooter.yawRayLength, 0.01f);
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
        int count = Scene.Physics.Raycast(new Ray(origin, dir), maxDist, yawRayHitsScratch, shooter.yawRaycastMask, hitTriggers: false);

        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            BoxCollider? collider = yawRayHitsScratch[i].Collider;
            if (collider is null || collider.IsDestroyed) continue;
            if (!LayerRegistry.Contains(shooter.pixelCubeLayerMask, collider.Node.Layer)) continue;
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

    public void EnsureYawRayHitBuffer()
    {
        int size = Math.Max(shooter.yawRaycastHitBuffer, MinYawRaycastHitBuffer);
        if (yawRayHitsScratch.Length != size) yawRayHitsScratch = new RaycastHit[size];
    }

    /// <summary>True when diagonal aiming is off and the shooter faces a corner.</summary>
    public bool IsYawRaySuppressedForDiagonalPolicy() =>
        Follower.IsYawRaySuppressedForDiagonalPolicy(shooter.conveyorDirection, shooter.enableDiagonalYawRay);

    /// <summary>
    /// The aiming axis of the facing. On a corner the ray keeps the axis of the straight side just left, though
    /// the body is turned to the diagonal.
    /// </summary>
    public Vector3 GetYawRayDirectionWorld()
    {
        switch (shooter.conveyorDirection)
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
                Vector3 forward = shooter.RotationRoot.Forward;
                forward.Y = 0f;
                return forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        }
    }

    // ---- the firing bounce -------------------------------------------------------------------------------

    /// <summary>
    /// The firing bounce: the body squashes (wider on x and z, lower on y) and recoils backwards, then settles back to
    /// its rest scale and place.
    /// </summary>
    public void PlayShootBodyBounce()
    {
        Node? body = shooter.ResolveBodyRoot();
        if (body is null) return;
        Follower.StopTween(ref shootBodyBounceTween);
        body.LocalScale = shooter.bodyRootBaseLocalScale;
        body.LocalPosition = shooter.bodyRootBaseLocalPosition;
        if (!shooter.enableShootBodyBounce) return;

        TweenManager tweens = Scene.Tweens;
        // One bounce per shooter, played again for every shot; made anew only when what it plays has changed.
        if (!IsPlayableBounce(tweens, body)) MakeBounce(tweens, body);
        shootBodyBounceTween = bounce!.Play();
    }

    // The bounce's settings of the moment: the rest scale, the squashed one, the recoiled place and half of its length.
    private void BounceShape(out Vector3 rest, out Vector3 wide, out Vector3 back, out float half)
    {
        rest = shooter.bodyRootBaseLocalScale;
        float k = Math.Max(shooter.shootBodyBounceScaleXz, 1f);
        half = Math.Max(shooter.shootBodyBounceDuration, 0.01f) * 0.5f;
        wide = new Vector3(rest.X * k, rest.Y / k, rest.Z * k);
        back = shooter.bodyRootBaseLocalPosition - new Vector3(0f, 0f, shooter.shootRecoilDistance);
    }

    /// <summary>The bounce made before still plays what a bounce of <paramref name="body"/> would play now.</summary>
    private bool IsPlayableBounce(TweenManager tweens, Node body)
    {
        BounceShape(out Vector3 rest, out Vector3 wide, out Vector3 back, out float half);
        return bounce is not null && bounce.Manager == tweens && bounceBody == body && bounceWide == wide
            && bounceRest == rest && bounceHalf == half && bounceBack == back && bounceRestPosition == shooter.bodyRootBaseLocalPosition;
    }

    private void MakeBounce(TweenManager tweens, Node body)
    {
        BounceShape(out Vector3 rest, out Vector3 wide, out Vector3 back, out float half);
        bounceBody = body;
        bounceWide = wide;
        bounceRest = rest;
        bounceHalf = half;
        bounceBack = back;
        bounceRestPosition = shooter.bodyRootBaseLocalPosition;
        // The kick is quick and the settle slower, so the shot reads as a push.
        Sequence sequence = tweens.Sequence()
            .Append(tweens.TweenVector3(getBounceScale, setBounceScale, wide, half * 0.6f, body).SetEase(Ease.OutQuad))
            .Join(tweens.TweenVector3(getBouncePosition, setBouncePosition, back, half * 0.6f, body).SetEase(Ease.OutQuad))
            .Append(tweens.TweenVector3(getBounceScale, setBounceScale, rest, half * 1.4f, body).SetEase(Ease.OutBack))
            .Join(tweens.TweenVector3(getBouncePosition, setBouncePosition, bounceRestPosition, half * 1.4f, body).SetEase(Ease.OutQuad))
            .SetTarget(body);
        bounce = new ReplayableTween(sequence, onBounceCompleted, onBounceKilled);
    }

    /// <summary>Makes the bounce while the shooter is created and shelves it, so the first shot plays it again as every later shot does.</summary>
    public void PrepareBounce(TweenManager tweens)
    {
        if (!shooter.enableShootBodyBounce || shooter.ResolveBodyRoot() is not { } body || IsPlayableBounce(tweens, body)) return;
        MakeBounce(tweens, body);
        bounce!.Shelve();
    }

    private void OnBounceCompleted()
    {
        if (bounce is not null && shootBodyBounceTween == bounce.Tween) shootBodyBounceTween = null;
        if (bounceBody is { IsDestroyed: false } body)
        {
            body.LocalScale = shooter.bodyRootBaseLocalScale;
            body.LocalPosition = shooter.bodyRootBaseLocalPosition;
        }
    }

    private void OnBounceKilled()
    {
        if (bounce is not null && shootBodyBounceTween == bounce.Tween) shootBodyBounceTween = null;
    }
}
