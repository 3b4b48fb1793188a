using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Audio;

/// <summary>
/// Hands a set of sounds still being made to the scene's sound manager on the first frame after it is done, so
/// the game need not wait for its sounds to start: until then every cue is silent, and the music asked for
/// meanwhile starts when they come. A set that fails to be made leaves the game silent, with the reason in the log.
/// </summary>
public sealed class SoundArrival : Behaviour
{
    private Task<SoundConfig>? coming;
    private SoundManager? sound;

    /// <summary>Adds the hand-over of <paramref name="sounds"/> to <paramref name="manager"/>, in its scene.</summary>
    public static SoundArrival Await(SoundManager manager, Task<SoundConfig> sounds)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(sounds);
        Scene scene = manager.Scene ?? throw new ArgumentException("SoundArrival: the sound manager is in no scene.", nameof(manager));
        var arrival = scene.CreateNode("SoundArrival").AddComponent<SoundArrival>();
        arrival.coming = sounds;
        arrival.sound = manager;
        return arrival;
    }

    protected override void Update()
    {
        if (coming is not { IsCompleted: true } made) return;
        coming = null;
        if (made.IsCompletedSuccessfully)
        {
            // A sound manager gone meanwhile (the scene ending) takes nothing.
            if (sound is { IsDestroyed: false } manager) manager.UseSounds(made.Result);
        }
        else Scene!.Log.Error($"the game's sounds could not be made ({made.Exception?.GetBaseException().Message}); the game plays without sound", this);
        Node.Destroy();
    }
}
