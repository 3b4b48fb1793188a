using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Platform;

/// <summary>
/// A machine with nothing behind it, for tests and tools: the facts are settable, links are recorded
/// instead of opened (after the same check as on the desktop), the clipboard is a string, and each
/// permission is granted when it is first requested.
/// </summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    private readonly Logger log;
    private readonly List<string> openedUrls = new();
    private readonly List<string> requestedPermissions = new();
    private readonly HashSet<string> granted = new(StringComparer.Ordinal);

    public HeadlessPlatformServices(Logger? log = null)
    {
        this.log = log ?? new Logger();
    }

    public string ApplicationVersion { get; set; } = "1.0.0";
    public string DeviceModel { get; set; } = "Headless";
    public string OperatingSystem { get; set; } = "Headless";
    public string SystemLanguage { get; set; } = "English";
    public string ClipboardText { get; set; } = "";

    /// <summary>Every link that was accepted, in its escaped form, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Every permission request, in order, repeats included.</summary>
    public IReadOnlyList<string> RequestedPermissions => requestedPermissions;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.TryGetOpenable(url, out string escaped, out string refusal))
        {
            log.Warning("HeadlessPlatformServices: " + refusal);
            return false;
        }
        openedUrls.Add(escaped);
        return true;
    }

    public bool HasPermission(string permission) => granted.Contains(permission);

    public bool RequestPermission(string permission)
    {
        requestedPermissions.Add(permission);
        granted.Add(permission);
        return true;
    }
}
