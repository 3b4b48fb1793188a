using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Platform;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Storage;
using Beltshot.Engine.Web;

namespace Beltshot.Engine.Scenes;

/// <summary>
/// The facilities a host lends to its scene: they outlive a scene and talk to the machine (log, save file,
/// resources, sound device, platform). Tests build one with in-memory stand-ins, which are also what a
/// facility left unset gets: a store in memory, a silent sound device and a headless machine.
/// </summary>
public sealed class SceneServices
{
    private KeyValueStore? store;
    private IPlatformServices? platform;
    private IWebViewProvider? webViews;
    private IHttpService? http;

    public Logger Log { get; init; } = new();
    public ResourceRegistry Resources { get; init; } = new();

    // Made on first use, so that the stand-ins report to the Log set alongside them.
    public KeyValueStore Store { get => store ??= new KeyValueStore(Log); init => store = value; }

    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();

    public IPlatformServices Platform { get => platform ??= new HeadlessPlatformServices(Log); init => platform = value; }

    /// <summary>The host's web views (a payment page); left unset, views with no browser that tests drive.</summary>
    public IWebViewProvider WebViews { get => webViews ??= new HeadlessWebViewProvider(Log); init => webViews = value; }

    /// <summary>HTTP: the machine's client on the desktop; a scripted stand-in with no network unless a host lends one.</summary>
    public IHttpService Http { get => http ??= new ScriptedHttpService(); init => http = value; }
}
