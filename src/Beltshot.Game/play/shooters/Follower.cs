using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// A shooter: a small character with a colour and an ammunition count. It waits in the queue, is tapped onto the
/// belt, rides it while aiming across the board and firing homing bullets at cubes of its colour, parks in a
/// waiting slot at the end of its lap, and is released once its ammunition is spent.
/// </summary>
/// <remarks>
/// The shooter keeps its configuration, its state and the side effects of a change of state; three collaborators do
/// the rest: <see cref="FollowerTaps"/> (taps, refusals and the paced boarding), <see cref="FollowerRide"/> (the moves
/// between places, riding, turning and the lap end) and <see cref="FollowerGun"/> (aiming, shooting and the bounce).
/// The public operations of each stay here as calls through.
/// </remarks>
public sealed partial class Follower : Behaviour
{
    public Follower()
    {
        Taps = new FollowerTaps(this);
        Ride = new FollowerRide(this);
        Gun = new FollowerGun(this);
    }

    internal FollowerTaps Taps { get; }
    internal FollowerRide Ride { get; }
    internal FollowerGun Gun { get; }

    private ShooterLook? look;

    /// <summary>The shooter's look (raise, flash, number punch), when it has one.</summary>
    internal ShooterLook? Look => look is { IsDestroyed: false } ? look : look = Node?.GetComponent<ShooterLook>();

    /// <summary>The renderer colour property the body colour is written to.</summary>
    internal const string ColorId = MeshRenderer.ColorProperty;

    internal const string RotationRootName = "Root";
    internal const string BodyRendererPath = "Char/body";
    internal const string BodyRootName = "bodyRoot";
    internal const string BodyRootPath = "Root/bodyRoot";
    internal const string FeverHatName = "Hat";
    internal const string PixelCubeLayerName = "PixelCube";

    // ---- look and parts (found at creation when unset) -------------------------------------------------

    public MeshRenderer? bodyRenderer;
    public TextLabel? ammoTextMesh;
    public Color bodyColor = Color.White;
    /// <summary>Drop shadow; hidden when the shooter leaves the queue or a waiting slot, never shown again.</summary>
    public Node? shadowObject;
    /// <summary>Turned about y to face the riding direction; the shooter's own node when absent.</summary>
    public Node? followerRotationRoot;
    /// <summary>Scaled by the firing bounce.</summary>
    public Node? bodyRoot;
    public Node? feverHatObject;

    // ---- taps and transfers ------------------------------------------------------------------------------

    public bool enableTapToTransfer = true;
    /// <summary>Tells the shooter this frame's tap hit it; without one the shooter is never tapped.</summary>
    public FollowerTapRouter? tapRouter;
    public ConveyorPolylinePath? conveyorPath;
    public WaitingSlotsManager? waitingSlotsManager;
    /// <summary>Whether a level is being played, and the tuning of the riding speeds.</summary>
    public IPlayFlow playFlow = null!;
    /// <summary>The pace of boardings.</summary>
    public IBoardingPace boardingPace = null!;
    /// <summary>Told when the shooter finds no waiting slot at the end of its lap.</summary>
    public ILevelOutcome levelOutcome = null!;
    /// <summary>The booster in effect: a Magnet frees the whole queue, fever holds every tap.</summary>
    public BoosterManager boosterManager = null!;
    /// <summary>Puts the shooter's colour symbol on while the aid is on.</summary>
    public ColorBlindAid colorBlindAid = null!;
    /// <summary>Where the shooter's bullets come from and go back to.</summary>
    public FollowerBulletPool bulletPool = null!;
    /// <summary>Fallback speed (units per second) for transfers and for riding.</summary>
    public float transferMoveSpeed = 6f;
    /// <summary>A transfer whose target is this close is completed at once, without a move.</summary>
    public float arriveDistance = 0.05f;
    /// <summary>Set by the queue for the frontmost waiting shooter of each column.</summary>
    public bool canTapToConveyorFromQueue = true;
    public float blockedTapShakeDuration = 0.12f;
    public Vector3 blockedTapShakeStrength = new(0.12f, 0f, 0.12f);
    public int blockedTapShakeVibrato = 24;
    public float releaseRootScaleDuration = 0.28f;

    // ---- riding ------------------------------------------------------------------------------------------

    public float conveyorDirectionYawTweenDuration = 0.18f;
    public Ease conveyorDirectionYawEase = Ease.OutQuad;

    // ---- aiming and firing -------------------------------------------------------------------------------

    public bool yawRaycastEnabled = true;
    public bool enableYawRayPixelCubeDestroy = true;
    /// <summary>Off: no firing and no debug ray while facing a corner direction.</summary>
    public bool enableDiagonalYawRay = true;
    /// <summary>Layers the aiming ray collects hits from (cubes and anything that should block them).</summary>
    public int yawRaycastMask = LayerRegistry.AllLayers;
    /// <summary>Layers that count as cubes among the hits; when empty at creation, the "PixelCube" layer.</summary>
    public int pixelCubeLayerMask;
    /// <summary>Ray length; 0 means <see cref="yawRayLength"/>.</summary>
    public float yawRaycastMaxDistance;
    public float yawRayLength = 2.5f;
    public float yawRayOriginYOffset;
    public int yawRaycastHitBuffer = 32;
    /// <summary>Where bullets appear; unset means the ray origin.</summary>
    public Node? shootPoint;
    public Template? followerBulletPrefab;
    public float followerBulletHomingSpeed = 12f;
    public bool enableShootBodyBounce = true;
    public float shootBodyBounceDuration = 0.14f;
    /// <summary>Factor on the body's x and z scale at the peak of the bounce.</summary>
    public float shootBodyBounceScaleXz = 1.12f;
    /// <summary>How far the body kicks back at a shot, along its own -z.</summary>
    public float shootRecoilDistance = 0.09f;
    /// <summary>Draw the aiming ray as a development line.</summary>
    public bool showYawDirectionRay = true;
    public Color yawRayColor = new(1f, 0f, 0f, 1f);

    // ---- runtime state -----------------------------------------------------------------------------------

    internal int queueIndex;
    internal int ammoCount;
    internal int elementType;
    internal int colorIndex = -1;
    internal FollowerState state = FollowerState.IN_QUEUE;
    internal FollowerDirection conveyorDirection = FollowerDirection.UP;
    internal bool conveyorSlotReserved;
    internal WaitingSlot? reservedWaitingSlot;
    internal Vector3 initialLocalPosition;
    internal Vector3 initialRotationRootLocalEuler;
    internal Vector3 bodyRootBaseLocalScale = Vector3.One;
    internal Vector3 bodyRootBaseLocalPosition;
    internal Tween? releaseRootScaleTween;


    public FollowerState State => state;
    public int QueueIndex => queueIndex;
    public int AmmoCount => ammoCount;
    public int ElementType => elementType;
    public Color BodyColor => bodyColor;
    public int ColorIndex => colorIndex;
    public FollowerDirection ConveyorDirection => conveyorDirection;

    /// <summary>The node turned to face the riding direction: <see cref="followerRotationRoot"/>, else the shooter's own node.</summary>
    public Node RotationRoot => followerRotationRoot is { IsDestroyed: false } root ? root : Node;

    /// <summary>Raised at the end of every effective state change: shooter, previous state, new state.</summary>
    public event Action<Follower, FollowerState, FollowerState>? StateChanged;

    /// <summary>Raised when the riding direction changes: shooter, previous direction, new direction.</summary>
    public event Action<Follower, FollowerDirection, FollowerDirection>? ConveyorDirectionChanged;

    /// <summary>Raised by <see cref="RequestShoot"/>: shooter, target world position.</summary>
    public event Action<Follower, Vector3>? ShootRequested;

    public override int UpdateOrder => 0;

    // ---- creation ----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        initialLocalPosition = Node.LocalPosition;
        if (!IsAlive(followerRotationRoot)) followerRotationRoot = Node.FindChild(RotationRootName);
        initialRotationRootLocalEuler = RotationRoot.LocalEulerAngles;

        Gun.EnsureYawRayHitBuffer();
        if (pixelCubeLayerMask == 0) pixelCubeLayerMask = Scene!.Layers.GetMask(PixelCubeLayerName);

        if (bodyRenderer is null || bodyRenderer.IsDestroyed)
        {
            bodyRenderer = Node.Find(BodyRendererPath)?.GetComponentInChildren<MeshRenderer>(includeInactive: true)
                ?? Node.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        }

        if (ResolveBodyRoot() is { } body)
        {
            bodyRootBaseLocalScale = body.LocalScale;
            bodyRootBaseLocalPosition = body.LocalPosition;
        }

        if (!IsAlive(feverHatObject)) feverHatObject = Node.FindChild(FeverHatName);
        SetFeverHatActive(false);

        ApplyBodyColor();
        RefreshAmmoText();

        // The turn and the firing bounce are made now, not on the belt, so that riding and firing make no new tweens.
        Ride.PrepareTurn(Scene!.Tweens);
        Gun.PrepareBounce(Scene!.Tweens);
    }

    internal Node? ResolveBodyRoot()
    {
        if (!IsAlive(bodyRoot))
            bodyRoot = Node.FindChild(BodyRootName) ?? Node.Find(BodyRootPath) ?? RotationRoot.FindChild(BodyRootName);
        return bodyRoot;
    }

    // ---- the frame ---------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (playFlow.IsGameOver || !playFlow.IsPlaying) return;

        Taps.HandleTapToTransfer();
        Ride.UpdateInConveyorMotion();
        Gun.UpdateYawRayPixelCubeDestroy();
        Gun.UpdateYawDirectionRaycastDebug();
    }

    // ---- data, colour and label --------------------------------------------------------------------------

    /// <summary>
    /// The shooter's own copy of its level record, made by the queue field by field, so that nothing the
    /// shooter is given can change the level's records behind it.
    /// </summary>
    public readonly record struct ShooterRecord(int Index, string Color, int ColorIndex, int Num, int ElementType);

    /// <summary>Takes the shooter's place, ammunition, colour index and body colour from its level record.</summary>
    public void ApplyLevelData(ShooterRecord data)
    {
        queueIndex = data.Index;
        ammoCount = data.Num;
        elementType = data.ElementType;
        colorIndex = data.ColorIndex;
        ApplyBodyColorFromHtml(data.Color);
        SetState(FollowerState.IN_QUEUE);
        RefreshAmmoText();
        if (colorBlindAid.IsEnabled) colorBlindAid.Refresh(this);
    }

    /// <summary>Parses and applies an HTML-style colour; false, with nothing changed, when it is blank or no colour.</summary>
    public bool ApplyBodyColorFromHtml(string? htmlColor)
    {
        if (string.IsNullOrWhiteSpace(htmlColor)) return false;
        if (!Color.TryParseHtml(htmlColor.Trim(), out Color parsed)) return false;
        SetBodyColor(parsed);
        return true;
    }

    public void SetBodyColor(Color color)
    {
        bodyColor = color;
        ApplyBodyColor();
    }

    // The colour goes on this renderer alone, so the material the shooters share stays as it is.
    internal void ApplyBodyColor()
    {
        if (bodyRenderer is { IsDestroyed: false } renderer) renderer.SetColor(ColorId, bodyColor);
    }

    internal void RefreshAmmoText()
    {
        if (ammoTextMesh is { IsDestroyed: false } label) label.Text = CountText.Of(ammoCount);
    }

    public void SetQueueIndex(int slotIndex) => queueIndex = Math.Max(slotIndex, 0);

    public void SetCanTapToConveyorFromQueue(bool canTap) => canTapToConveyorFromQueue = canTap;

    // Named by the game's design with its event; nothing in the game raises or handles it.
    public void RequestShoot(Vector3 targetWorldPosition) => ShootRequested?.Invoke(this, targetWorldPosition);

    /// <summary>Shows or hides the fever hat (the child "Hat" when none is set).</summary>
    public void SetFeverHatActive(bool active)
    {
        if (!IsAlive(feverHatObject) && Node is { IsDestroyed: false }) feverHatObject = Node.FindChild(FeverHatName);
        if (feverHatObject is { IsDestroyed: false } hat) hat.SetActive(active);
    }

    // ---- collaborators -----------------------------------------------------------------------------------

    internal ConveyorPolylinePath? ResolveConveyorPath() => conveyorPath is { IsDestroyed: false } path ? path : null;

    internal WaitingSlotsManager? ResolveWaitingSlotsManager() =>
        waitingSlotsManager is { IsDestroyed: false } slots ? slots : null;

    private static bool IsAlive(Node? node) => node is { IsDestroyed: false };

    // ---- removal -----------------------------------------------------------------------------------------

    protected override void OnDisable() => CleanUpOnRemoval();

    protected override void OnDestroy() => CleanUpOnRemoval();

    // A disabled or destroyed shooter leaves nothing behind: no running animation, no pending boarding, no
    // belt slot and no waiting slot held in its name.
    private void CleanUpOnRemoval()
    {
        SetFeverHatActive(false);
        StopTween(ref Ride.transferTween);
        StopTween(ref Ride.rotationRootTween);
        StopTween(ref releaseRootScaleTween);
        StopTween(ref Gun.shootBodyBounceTween);
        Taps.Stop();
        ReleaseConveyorSlotIfReserved();
        FreeWaitingSlot();
    }

    /// <summary>Stops a running tween and forgets its handle (its kill callback may clear the handle first).</summary>
    internal static void StopTween(ref Tween? handle)
    {
        Tween? running = handle;
        handle = null;
        running?.Kill();
    }
}
