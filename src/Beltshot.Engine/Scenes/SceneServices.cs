using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;

namespace Beltshot.Engine.Scenes;

/// <summary>
/// The facilities a host lends to its scene: they outlive a scene and talk to the machine (log, save file,
/// resources, sound device, platform). Tests build one with in-memory stand-ins.
/// </summary>
public sealed class SceneServices
{
    public Logger Log { get; init; } = new();
    public ResourceRegistry Resources { get; init; } = new();
}
