using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// The reduced-motion switch, stored as "settings_reduced_motion_enabled" (1 or 0, missing = off, flushed at once)
/// like the other settings. Every effect that shakes, bounces or counts asks <see cref="IsReducedIn"/> as it starts:
/// with it on there is no screen shake, the win's confetti is a light sprinkle, popups and titles ease in without
/// bouncing, and counters go straight to their new value.
/// </summary>
public sealed class MotionSetting : Component
{
    public const string PrefsReducedMotionKey = "settings_reduced_motion_enabled";

    // The scene's setting, remembered so that an effect's question costs no search.
    private static MotionSetting? last;

    public bool IsReduced { get; private set; }

    /// <summary>Raised after the switch changes, with its new value.</summary>
    public event Action<bool>? Changed;

    /// <summary>The scene's setting (the current scene's when none is given), or null when the scene has none.</summary>
    public static MotionSetting? Of(Scene? scene)
    {
        scene ??= Scene.Current;
        if (scene is null) return null;
        if (last is { IsDestroyed: false } known && known.Scene == scene) return known;
        last = scene.FindFirst<MotionSetting>();
        return last;
    }

    /// <summary>Whether the player asked for less motion; off in a scene without the setting.</summary>
    public static bool IsReducedIn(Scene? scene) => Of(scene)?.IsReduced ?? false;

    protected override void Awake()
    {
        IsReduced = Scene!.Services.Store.GetInt(PrefsReducedMotionKey, 0) != 0;
        last = this;
    }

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
