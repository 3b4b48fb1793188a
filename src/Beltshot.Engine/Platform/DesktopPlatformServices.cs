using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Platform;

/// <summary>
/// The desktop machine: links go to the system's opener (xdg-open, open, or the Windows shell), the
/// machine facts come from the runtime, and there are no runtime permissions to ask for. The window
/// library owns the system clipboard, so the host that has one passes its two clipboard calls; without
/// them the clipboard lives in this process.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly Logger log;
    private readonly Func<string?>? readClipboard;
    private readonly Action<string>? writeClipboard;
    private string localClipboard = "";
    private string? deviceModel;

    public DesktopPlatformServices(Logger log, string? applicationVersion = null,
        Func<string?>? readClipboard = null, Action<string>? writeClipboard = null)
    {
        this.log = log;
        this.readClipboard = readClipboard;
        this.writeClipboard = writeClipboard;
        ApplicationVersion = applicationVersion ?? EntryAssemblyVersion();
    }

    public string ApplicationVersion { get; }

    public string DeviceModel => deviceModel ??= ReadDeviceModel();

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public string ClipboardText
    {
        get => readClipboard?.Invoke() ?? localClipboard;
        set
        {
            localClipboard = value ?? "";
            writeClipboard?.Invoke(localClipboard);
        }
    }

    public bool HasPermission(string permission) => true;

    public bool RequestPermission(string permission) => true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.TryGetOpenable(url, out string escaped, out string refusal))
        {
            log.Warning("DesktopPlatformServices: " + refusal);
            return false;
        }
        try
        {
            // The opener runs on its own; we neither wait for it nor keep its handle.
            using Process? opener = Process.Start(CreateOpener(escaped, CurrentSystem()));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"DesktopPlatformServices: could not hand a link to the system ({e.Message}).");
            return false;
        }
    }

    internal enum DesktopSystem
    {
        Windows,
        MacOs,
        Unix,
    }

    /// <summary>
    /// How the link reaches the system. The link is always a single argument, never part of a command
    /// line: on Windows it goes straight to the shell's open verb (what "start" uses, without cmd.exe
    /// reading its '&amp;' as a command separator); elsewhere it is the one argument of the opener.
    /// </summary>
    internal static ProcessStartInfo CreateOpener(string escapedUrl, DesktopSystem system)
    {
        if (system == DesktopSystem.Windows) return new ProcessStartInfo(escapedUrl) { UseShellExecute = true };

        var start = new ProcessStartInfo(system == DesktopSystem.MacOs ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(escapedUrl);
        return start;
    }

    private static DesktopSystem CurrentSystem() =>
        System.OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : System.OperatingSystem.IsMacOS() ? DesktopSystem.MacOs
        : DesktopSystem.Unix;

    internal static string LanguageName(CultureInfo culture)
    {
        CultureInfo neutral = culture;
        while (!neutral.IsNeutralCulture && !Equals(neutral.Parent, CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        return string.IsNullOrEmpty(neutral.Name) ? "Unknown" : neutral.EnglishName;
    }

    private static string EntryAssemblyVersion() => VersionOf(Assembly.GetEntryAssembly());

    /// <summary>The version of <paramref name="entry"/> as its project sets it (without the build's "+commit" tail).</summary>
    public static string VersionOf(Assembly? entry)
    {
        string? informational = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // The build appends "+<commit>" to the version; the player needs only the version.
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return entry?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string ReadDeviceModel()
    {
        string arch = RuntimeInformation.OSArchitecture.ToString();
        if (System.OperatingSystem.IsLinux())
        {
            // The firmware's vendor and product name, readable by every user.
            string vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
            string product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
            string model = $"{vendor} {product}".Trim();
            return model.Length > 0 ? model : $"Linux PC ({arch})";
        }
        if (System.OperatingSystem.IsWindows()) return $"Windows PC ({arch})";
        if (System.OperatingSystem.IsMacOS()) return $"Mac ({arch})";
        return $"Desktop ({arch})";
    }

    private static string ReadFirstLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return reader.ReadLine()?.Trim() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
