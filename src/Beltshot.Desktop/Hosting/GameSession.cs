using Beltshot.Engine.Scenes;
using Beltshot.Game.UI;

namespace Beltshot.Desktop.Hosting;

/// <summary>What a host runs: the scene, and how the game tells that it has nothing more to do (the headless loop stops then).</summary>
public sealed class GameSession(Scene scene, Func<bool>? isFinished = null)
{
    public Scene Scene { get; } = scene;

    public bool IsFinished => isFinished?.Invoke() ?? false;

    /// <summary>The game's interface (its toast tells of a crash); none in the diagnostic scenes, which have no interface.</summary>
    public UIManager? Screens { get; init; }

    /// <summary>The game's sound, which falls silent while the window is in the background; none in the diagnostic scenes.</summary>
    public Beltshot.Game.Audio.SoundManager? Sound { get; init; }

    /// <summary>The game's flow, which a lost focus pauses; none in the diagnostic scenes.</summary>
    public Beltshot.Game.Session.GameManager? Game { get; init; }
}
