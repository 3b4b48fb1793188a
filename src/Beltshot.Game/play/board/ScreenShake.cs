using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// What the vibration switch means on the desktop: a short, small shake of the view on a hit, a lost level and a won
/// level, the way a phone would buzz. It moves the camera about where the framing put it and gives it back exactly;
/// a window resize that frames the scene again meanwhile is taken as the new place. <see cref="Shake"/> is the one
/// call, and <see cref="CanShake"/> its one gate (the vibration switch, "settings_vibration_enabled", missing = on).
/// </summary>
public sealed class ScreenShake : Behaviour
{
    public const string PrefsVibrationKey = "settings_vibration_enabled";

    /// <summary>Strength (world units at the board) and length (seconds) of each kind: subtle and brief.</summary>
    public static (float Amplitude, float Seconds) Of(ShakeKind kind) => kind switch
    {
        ShakeKind.Loss => (0.14f, 0.38f),
        ShakeKind.Win => (0.08f, 0.3f),
        _ => (0.022f, 0.07f),
    };

    /// <summary>A loss and a win shake the view as the level turns lost or won.</summary>
    public IPlayFlow playFlow = null!;

    /// <summary>No shake while reduced motion is on.</summary>
    public MotionSetting motion = null!;

    private Vector3 rest;
    private Vector3 written;
    private bool moved;
    private float amplitude;
    private float seconds;
    private double started;
    private bool wasOutOfSpace;
    private bool wasWon;

    // After the framing and everything else that may move the camera.
    public override int UpdateOrder => 2000;

    /// <summary>True while a shake moves the view.</summary>
    public bool IsShaking => amplitude > 0f;

    /// <summary>The strength of the shake under way, 0 when none.</summary>
    public float Amplitude => amplitude;

    /// <summary>Shakes the view a little for every cube the board's shots hit.</summary>
    public void ListenTo(BoardManager board)
    {
        board.CubePopped += ShakeForHit;
        board.CubeStruck += ShakeForHit;
    }

    private void ShakeForHit(PixelCube cube) => Shake(ShakeKind.Hit);

    /// <summary>Whether a shake may play now: only while the vibration switch is on and reduced motion is off.</summary>
    public bool CanShake() =>
        (Scene?.Services.Store.GetInt(PrefsVibrationKey, 1) ?? 1) != 0 && !motion.IsReduced;

    /// <summary>Shakes the view for <paramref name="kind"/>, unless <see cref="CanShake"/> says no; a weaker shake never cuts a stronger one short.</summary>
    public void Shake(ShakeKind kind)
    {
        if (Scene is not { } scene || !CanShake()) return;
        (float a, float s) = Of(kind);
        if (IsShaking && Remaining(scene) >= a) return;
        amplitude = a;
        seconds = s;
        started = scene.Time.UnscaledTime;
    }

    // What is left of the shake under way: its strength fades to nothing over its length.
    private float Remaining(Scene scene)
    {
        float t = (float)(scene.Time.UnscaledTime - started) / seconds;
        return t >= 1f ? 0f : amplitude * (1f - t) * (1f - t);
    }

    protected override void LateUpdate()
    {
        if (Scene is not { } scene) return;
        bool outOfSpace = playFlow.IsOutOfSpace, won = playFlow.IsWon;
        if (outOfSpace && !wasOutOfSpace) Shake(ShakeKind.Loss);
        else if (won && !wasWon) Shake(ShakeKind.Win);
        wasOutOfSpace = outOfSpace;
        wasWon = won;
        // The framing moved the camera since this wrote it: that is its place now.
        if (!moved || Node.LocalPosition != written) rest = Node.LocalPosition;
        if (!IsShaking)
        {
            moved = false;
            return;
        }
        float t = (float)(scene.Time.UnscaledTime - started);
        float strength = Remaining(scene);
        if (strength <= 0f)
        {
            amplitude = 0f;
            Node.LocalPosition = rest;
            moved = false;
            return;
        }
        // Two sines of unrelated rates across and up the screen: a rattle, not a sway.
        Vector3 right = Vector3.Transform(Vector3.UnitX, Node.LocalRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, Node.LocalRotation);
        Vector3 offset = strength * (MathF.Sin(t * 97f) * right + MathF.Sin(t * 71f + 1.3f) * up);
        written = rest + offset;
        Node.LocalPosition = written;
        moved = true;
    }
}
