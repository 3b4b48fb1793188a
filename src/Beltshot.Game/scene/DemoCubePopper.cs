using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.SceneSetup;

/// <summary>
/// The demo's one rule: a click on a cube makes it pop (swell, shrink, vanish) and the label counts down.
/// </summary>
public sealed class DemoCubePopper : Behaviour
{
    public const float PopDuration = 0.18f;
    public const float MaxTapDistance = 200f;
    public const float MarkShownSeconds = 1.5f;

    public TextLabel? CountLabel { get; set; }
    public int CubeLayerMask { get; set; } = LayerRegistry.AllLayers;
    public int CubesLeft { get; set; }

    protected override void Start() => RefreshLabel();

    protected override void Update()
    {
        Scene scene = Scene!;
        if (!scene.Input.PrimaryButtonDown || scene.Rendering.MainCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(scene.Input.PointerPosition);
        bool onCube = scene.Physics.Raycast(ray, MaxTapDistance, out RaycastHit hit, CubeLayerMask);
        if (!onCube) return;
        // The developer overlay (F3) marks each hit for a moment: a post on the point the ray struck and its normal.
        scene.Debug.Line(hit.Point, hit.Point + Vector3.UnitY * 2f, Color.Yellow, MarkShownSeconds);
        scene.Debug.Line(hit.Point, hit.Point + hit.Normal, Color.Magenta, MarkShownSeconds);
        Pop(hit.Collider);
    }

    private void Pop(BoxCollider collider)
    {
        // The collider goes at once, so a second click cannot pop a cube that is already on its way out.
        collider.Enabled = false;
        Node cube = collider.Node;
        Vector3 rest = cube.LocalScale;
        cube.KillTweens();
        Scene!.Tweens.Sequence()
            .Append(cube.TweenLocalScale(rest * 1.5f, PopDuration / 2f).SetEase(Ease.OutQuad))
            .Append(cube.TweenLocalScale(rest * 0.5f, PopDuration / 2f).SetEase(Ease.InQuad))
            .SetTarget(cube)
            .OnComplete(cube.Destroy);
        CubesLeft--;
        RefreshLabel();
    }

    private void RefreshLabel()
    {
        if (CountLabel is { IsDestroyed: false } label)
            label.Text = CubesLeft switch
            {
                0 => "All clear!",
                1 => "1 cube left",
                _ => $"{CubesLeft} cubes left",
            };
    }
}
