namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Where the game keeps the player's files when --data-dir is not given, by each system's habit: on Linux
/// $XDG_DATA_HOME/beltshot (~/.local/share/beltshot when XDG_DATA_HOME is unset or not an absolute path), on
/// Windows %LOCALAPPDATA%\beltshot, on macOS ~/Library/Application Support/beltshot. These are also what .NET's
/// local application data folder gives on each, which earlier builds used; a player who has saves in
/// ~/.local/share/beltshot and then sets XDG_DATA_HOME elsewhere (or who brings such a folder to a Mac) keeps
/// playing from that folder until a folder exists in the new place: the save is used where it is, never moved.
/// </summary>
public static class DataFolder
{
    public const string Name = "beltshot";

    public enum System
    {
        Linux,
        Windows,
        MacOs,
    }

    public static string Default() => Resolve(
        OperatingSystem.IsWindows() ? System.Windows : OperatingSystem.IsMacOS() ? System.MacOs : System.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        Directory.Exists);

    /// <param name="localAppData">What .NET gives as the local application data folder (Windows' one).</param>
    /// <param name="exists">Whether a folder exists.</param>
    public static string Resolve(System system, Func<string, string?> environment, string home, string localAppData, Func<string, bool> exists)
    {
        string usual = Path.Combine(home, ".local", "share", Name);
        switch (system)
        {
            case System.Windows:
                return Path.Combine(localAppData, Name);
            case System.MacOs:
            {
                string preferred = Path.Combine(home, "Library", "Application Support", Name);
                return !exists(preferred) && exists(usual) ? usual : preferred;
            }
            default:
            {
                string? xdg = environment("XDG_DATA_HOME");
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string preferred = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? Path.Combine(xdg, Name) : usual;
                return !exists(preferred) && exists(usual) ? usual : preferred;
            }
        }
    }
}
