namespace Beltshot.Engine.Platform;

/// <summary>What the game may ask of the machine it runs on, beyond the window: facts for a support mail, links, the clipboard, permissions.</summary>
public interface IPlatformServices
{
    string ApplicationVersion { get; }

    string DeviceModel { get; }

    /// <summary>The operating system with its version, as one line of text.</summary>
    string OperatingSystem { get; }

    /// <summary>The English name of the user's interface language ("English", "French"), or "Unknown".</summary>
    string SystemLanguage { get; }

    /// <summary>
    /// Hands an http, https or mailto link to the system browser or mail client; true when it was handed
    /// over. Any other link is refused with a logged warning.
    /// </summary>
    bool OpenUrl(string url);

    /// <summary>The system clipboard's text; empty when it holds none.</summary>
    string ClipboardText { get; set; }

    bool HasPermission(string permission);

    /// <summary>Asks the user for a runtime permission; true when it is granted by the time this returns (at once on the desktop, which has nothing to ask).</summary>
    bool RequestPermission(string permission);
}
