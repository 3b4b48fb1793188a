namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Which folders `--data-dir` may name. The game writes its save, log, lock and window file into the folder, so it
/// must be a folder for the game's files: not the root of a drive or of the file system, not the home folder itself,
/// not one of the system's own folders (/etc, /usr, /tmp, Windows' or the programs' folders and the like), and
/// nothing inside the folders that belong to the system alone (/proc, /sys, /dev, /etc, /usr ...). Links are followed
/// first, so a link to / is /.
/// </summary>
public static class DataFolderRule
{
    public const string Rule =
        "--data-dir must be a folder for the game's own files: not the root of a drive, not your home folder itself, and not a system folder or a folder inside one";

    // The system's alone, inside as well as themselves: nothing a player keeps there is theirs to keep.
    private static readonly string[] UnixSystemTrees = ["/proc", "/sys", "/dev", "/boot", "/etc", "/bin", "/sbin", "/lib", "/lib32", "/lib64", "/libx32", "/usr", "/System"];

    // Folders that hold other folders of their own: a folder inside them may be the player's, the folder itself is not.
    private static readonly string[] UnixSharedFolders =
        ["/home", "/media", "/mnt", "/opt", "/root", "/run", "/srv", "/tmp", "/var", "/Users", "/Volumes", "/Applications", "/Library", "/private", "/private/tmp", "/private/var"];

    /// <summary>True when <paramref name="folder"/> may hold the game's data; otherwise <paramref name="error"/> states the rule and what the folder is.</summary>
    public static bool Allows(string folder, out string error)
    {
        error = "";
        string full = Resolved(folder);
        string? what = What(full);
        if (what is null) return true;
        error = $"{Rule}; '{folder}' is {what}";
        return false;
    }

    private static string? What(string full)
    {
        if (Path.GetPathRoot(full) is { } root && Same(Trimmed(root), full)) return "the root of " + (OperatingSystem.IsWindows() ? "a drive" : "the file system");
        if (Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home && Same(Resolved(home), full)) return "your home folder";
        if (OperatingSystem.IsWindows()) return WindowsFolder(full);
        foreach (string tree in UnixSystemTrees)
            if (Same(tree, full) || IsInside(full, tree)) return $"in {tree}, a system folder";
        foreach (string shared in UnixSharedFolders)
            if (Same(shared, full)) return "a system folder";
        return null;
    }

    private static string? WindowsFolder(string full)
    {
        foreach (Environment.SpecialFolder tree in (Environment.SpecialFolder[])
                 [Environment.SpecialFolder.Windows, Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolder.ProgramFilesX86])
            if (Environment.GetFolderPath(tree) is { Length: > 0 } path && (Same(Trimmed(path), full) || IsInside(full, Trimmed(path))))
                return $"in {path}, a system folder";
        string profiles = Path.GetDirectoryName(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? "";
        foreach (string shared in (string[])[Environment.GetFolderPath(Environment.SpecialFolder.CommonApplicationData), profiles])
            if (shared.Length > 0 && Same(Trimmed(shared), full)) return "a system folder";
        return null;
    }

    /// <summary>The full path with every link on the way followed (as far as the folders exist), without a trailing separator.</summary>
    private static string Resolved(string folder)
    {
        string full = Trimmed(Path.GetFullPath(folder));
        string? root = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(root)) return full;
        string path = root;
        string[] parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            path = Path.Combine(path, parts[i]);
            try
            {
                if (new DirectoryInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target) path = Trimmed(target.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A link that leads nowhere, or a folder that cannot be looked into: the rest of the path stays as given.
                return Trimmed(Path.Combine([path, .. parts[(i + 1)..]]));
            }
        }
        return Trimmed(path);
    }

    private static string Trimmed(string path)
    {
        string? root = Path.GetPathRoot(path);
        string trimmed = path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return root is not null && trimmed.Length < root.Length ? root : trimmed;
    }

    private static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static bool Same(string a, string b) => string.Equals(a, b, Comparison);

    private static bool IsInside(string path, string folder) =>
        path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, Comparison);
}
