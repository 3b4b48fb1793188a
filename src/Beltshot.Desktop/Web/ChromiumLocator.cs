namespace Beltshot.Desktop.Web;

/// <summary>
/// Finds the Chromium (or Chrome) the web view drives: the --chromium setting, else the BELTSHOT_CHROMIUM
/// variable, else the usual names on the PATH and the usual install folders. A setting names one browser and
/// is taken at its word: when it is not there, there is no web view rather than some other browser. "none"
/// switches the web view off (to try the system-browser path on a machine that has a browser).
/// </summary>
public static class ChromiumLocator
{
    public const string EnvironmentVariable = "BELTSHOT_CHROMIUM";
    public const string Off = "none";

    private static readonly string[] NamesOnPath = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable", "chrome"];

    private static readonly string[] InstallPaths =
    [
        "/Applications/Chromium.app/Contents/MacOS/Chromium",
        "/Applications/Google Chrome.app/Contents/MacOS/Google Chrome",
        @"C:\Program Files\Google\Chrome\Application\chrome.exe",
        @"C:\Program Files (x86)\Google\Chrome\Application\chrome.exe",
    ];

    /// <summary>Looks on this machine, with its environment.</summary>
    public static ChromiumLocation Find(string? setting) =>
        Find(setting, Environment.GetEnvironmentVariable(EnvironmentVariable), Environment.GetEnvironmentVariable("PATH"), File.Exists);

    internal static ChromiumLocation Find(string? setting, string? variable, string? searchPath, Func<string, bool> exists)
    {
        string? chosen = !string.IsNullOrWhiteSpace(setting) ? setting.Trim()
            : !string.IsNullOrWhiteSpace(variable) ? variable.Trim()
            : null;
        if (chosen is not null)
        {
            if (string.Equals(chosen, Off, StringComparison.OrdinalIgnoreCase))
                return ChromiumLocation.Missing("the web view is switched off");
            if (exists(chosen)) return ChromiumLocation.At(Path.GetFullPath(chosen));
            // A bare name ("chromium") is looked up on the PATH like the defaults.
            if (!chosen.Contains(Path.DirectorySeparatorChar) && !chosen.Contains('/')
                && FindOnPath(chosen, searchPath, exists) is { } named)
                return ChromiumLocation.At(named);
            return ChromiumLocation.Missing($"the browser set for the web view is not there: {chosen}");
        }

        foreach (string name in NamesOnPath)
            if (FindOnPath(name, searchPath, exists) is { } found) return ChromiumLocation.At(found);
        foreach (string path in InstallPaths)
            if (exists(path)) return ChromiumLocation.At(path);
        return ChromiumLocation.Missing($"no Chromium found: install chromium, or set {EnvironmentVariable} to a Chromium or Chrome");
    }

    private static string? FindOnPath(string name, string? searchPath, Func<string, bool> exists)
    {
        foreach (string folder in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }
}
