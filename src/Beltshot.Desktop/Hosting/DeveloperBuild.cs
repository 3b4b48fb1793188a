using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// A developer build is a Debug build of the game. Its overlay (F3, or --overlay) also turns on the play-testing
/// keys that bend the rules: C for 1,000 coins, S and F for a shuffle or fever with none left, L to lose the level.
/// A player's build (Release, as published) draws the overlay's lines and has none of those keys.
/// </summary>
public static class DeveloperBuild
{
#if DEBUG
    public static bool IsOn => true;
#else
    public static bool IsOn => false;
#endif

    /// <summary>The overlay switched on or off: its lines, and in a developer build the play-testing keys with them.</summary>
    public static void SetOverlay(Scene scene, bool on)
    {
        scene.Debug.OverlayVisible = on;
        scene.Debug.DeveloperKeys = on && IsOn;
    }
}
