using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// The reduced-motion switch, stored as "settings_reduced_motion_enabled" (1 or 0, missing = off, flushed at once)
/// like the other settings. Every effect that shakes, bounces or counts asks it as it starts (the scene builders hand
/// the switch to play's effects, the screens and the payment faces):
/// with it on there is no screen shake, the win's confetti is a light sprinkle, popups and titles ease in without
/// bouncing, and counters go straight to their new value.
/// </summary>
public sealed class MotionSetting : Component
{
    public const string PrefsReducedMotionKey = "settings_reduced_motion_enabled";

    public bool IsReduced { get; private set; }

    /// <summary>Raised after the switch changes, with its new value.</summary>
    public event Action<bool>? Changed;

    /// <summary>The scene's setting (the current scene's when none is given), or null when the scene has none.</summary>
    // A thin face for tests; the game's code is handed the switch by the scene builders.
    public static MotionSetting? Of(Scene? scene) => SceneInstance<MotionSetting>.Of(scene ?? Scene.Current);

    protected override void Awake()
    {
        IsReduced = Scene!.Services.Store.GetInt(PrefsReducedMotionKey, 0) != 0;
        SceneInstance<MotionSetting>.TryRegister(this);
    }

    protected override void OnDestroy() => SceneInstance<MotionSetting>.Unregister(this);

    /// <summary>Turns reduced motion on or off and stores it at once.</summary>
    public void SetReduced(bool reduced)
    {
        if (Scene is not { } scene) return;
        scene.Services.Store.SetInt(PrefsReducedMotionKey, reduced ? 1 : 0);
        scene.Services.Store.Flush();
        if (IsReduced == reduced) return;
        IsReduced = reduced;
        Changed?.Invoke(reduced);
    }
}
