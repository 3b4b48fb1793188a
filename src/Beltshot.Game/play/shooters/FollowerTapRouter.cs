using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// Finds, once per frame, the shooter this frame's tap hit: one ray from the camera through the tap, the nearest
/// collider, the shooter it belongs to. A tap on the interface reaches no shooter. The shooter that was hit takes
/// the tap in its own step of the frame (<see cref="Follower"/>'s tap handling), so the order of the frame is that
/// of one shooter casting for itself. Without a tap, a number key (1 to 5) taps the front shooter of that column.
/// </summary>
public sealed class FollowerTapRouter : Behaviour
{
    /// <summary>Layers the tap ray meets.</summary>
    public int tapLayerMask = LayerRegistry.AllLayers;

    /// <summary>Camera the tap ray is cast from; unset means the scene's main camera.</summary>
    public Camera? tapCamera;

    /// <summary>The interface over the board, set by whoever builds it; none means every tap reaches the board.</summary>
    public IPointerOverInterface? PointerOverInterface { get; set; }

    private Follower? tapped;
    private Follower? hovered;

    /// <summary>After the bot's driver, which clicks in the same frame, and before the shooters.</summary>
    public override int UpdateOrder => -50;

    /// <summary>The shooter this frame's tap hit, if any.</summary>
    public Follower? TappedFollower => tapped is { IsDestroyed: false } follower ? follower : null;

    /// <summary>The shooter under the pointer this frame (none over the interface), for the looks: taps never read it.</summary>
    public Follower? HoveredFollower => hovered is { IsDestroyed: false } follower ? follower : null;

    protected override void Update()
    {
        tapped = null;
        hovered = null;
        Camera? camera = tapCamera is { IsDestroyed: false } ? tapCamera : Scene!.Rendering.MainCamera;
        if (camera is null) return;

        InputState input = Scene!.Input;
        // One question to the interface a frame when the tap is the pointer's, as a click is.
        bool pointerOverInterface = IsOverInterface(input, input.PointerPosition);
        if (!pointerOverInterface) hovered = FollowerUnder(camera, input.PointerPosition);
        if (!TryGetTap(input, out Vector2 tap, out bool isPointer))
        {
            tapped = KeyedFollower(input, camera);
            return;
        }
        if (isPointer ? pointerOverInterface : IsOverInterface(input, tap)) return;
        tapped = isPointer ? hovered : FollowerUnder(camera, tap);
    }

    /// <summary>The number keys 1 to 5 take the front shooter of the queue's columns, left to right as the player sees them.</summary>
    public static readonly Key[] ColumnKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    /// <summary>The queue whose columns the number keys choose from.</summary>
    public FollowerQueue queue = null!;

    private Follower? KeyedFollower(InputState input, Camera camera)
    {
        for (int i = 0; i < ColumnKeys.Length; i++)
        {
            if (!input.GetKeyDown(ColumnKeys[i])) continue;
            return queue.FrontOfColumnOnScreen(i, camera);
        }
        return null;
    }

    private Follower? FollowerUnder(Camera camera, Vector2 point)
    {
        Ray ray = camera.ScreenPointToRay(point);
        if (!Scene!.Physics.Raycast(ray, float.PositiveInfinity, out RaycastHit hit, tapLayerMask, hitTriggers: true)) return null;
        return hit.Collider?.Node.GetComponentInParent<Follower>();
    }

    protected override void OnDisable()
    {
        tapped = null;
        hovered = null;
    }

    /// <summary>Whether <paramref name="follower"/> is the shooter this frame's tap hit.</summary>
    public bool WasTapped(Follower follower) => tapped is not null && tapped == follower;

    /// <summary>
    /// A shooter that may take taps now (a level in play, no fever, standing in the queue or a waiting slot) took this
    /// frame's tap, before it is known whether it can go: the tutorial's hand has been followed.
    /// </summary>
    public event Action<Follower>? TapTaken;

    /// <summary>A tap sends the shooter to the belt (at once, or at its turn): the tap's click.</summary>
    public event Action<Follower>? BoardingTapped;

    /// <summary>A shooter refused a tap, or a boarding it could no longer make: the flash, the shake and the buzz.</summary>
    public event Action<Follower>? TapRefused;

    internal void ReportTapTaken(Follower follower) => TapTaken?.Invoke(follower);

    internal void ReportBoardingTap(Follower follower) => BoardingTapped?.Invoke(follower);

    internal void ReportRefusal(Follower follower) => TapRefused?.Invoke(follower);

    /// <summary>
    /// This frame's tap: the first touch when it began this frame, else a press of the primary button. A tap
    /// on the interface is none.
    /// </summary>
    // Named by the game's design; the frame's own tap goes through the router's update, so nothing calls it.
    internal bool TryGetTapScreenPosition(out Vector2 position)
    {
        InputState input = Scene!.Input;
        return TryGetTap(input, out position, out _) && !IsOverInterface(input, position);
    }

    // This frame's tap wherever it lands: the first touch that began, else a press of the primary button (at the pointer).
    private static bool TryGetTap(InputState input, out Vector2 position, out bool isPointer)
    {
        IReadOnlyList<Touch> touches = input.Touches;
        if (touches.Count > 0 && touches[0].Phase == TouchPhase.Began)
        {
            position = touches[0].Position;
            isPointer = false;
            return true;
        }
        position = input.PointerPosition;
        isPointer = true;
        return input.PrimaryButtonDown;
    }

    private bool IsOverInterface(InputState input, Vector2 position) =>
        (input.PointerOverUiTest?.Invoke(position) ?? false)
        || (PointerOverInterface?.IsPointerOverInterface(position) ?? false);
}
