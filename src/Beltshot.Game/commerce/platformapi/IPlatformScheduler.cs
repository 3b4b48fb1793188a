namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Runs an action later on the main thread (the pause before a send or a retry), on unscaled time.</summary>
public interface IPlatformScheduler
{
    void After(float seconds, Action action);
}
