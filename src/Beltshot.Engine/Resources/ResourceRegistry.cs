namespace Beltshot.Engine.Resources;

/// <summary>
/// Read-only application resources by path ("elements/PixelCube", "levels/12"): templates registered by
/// the scene builder, and text registered in memory or read from a folder beside the executable
/// ("levels/12" → "levels/12.json" or "levels/12.txt"). Paths are relative and may not climb out of that
/// folder.
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly string[] textExtensions = [".json", ".txt", ""];
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <param name="textRoot">Folder for text resources not registered in memory; null reads none from disk.</param>
    public ResourceRegistry(string? textRoot = null)
    {
        TextRoot = textRoot is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(textRoot));
    }

    public string? TextRoot { get; }

    public void RegisterTemplate(string path, Template template) => templates[path] = template;

    public Template? GetTemplate(string path) => templates.TryGetValue(path, out Template? t) ? t : null;

    public void RegisterText(string path, string text) => texts[path] = text;

    /// <summary>The text at <paramref name="path"/>, or null when there is none (or the path is not allowed).</summary>
    public string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out string? text)) return text;
        string? file = ResolveFile(path);
        if (file is null) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The names of the text resources directly in <paramref name="folder"/> ("levels" gives "1", "12", ...), those
    /// registered in memory and those on disk, each once, without their extensions; in no particular order.
    /// </summary>
    public IReadOnlyCollection<string> TextNamesIn(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        string prefix = folder + "/";
        foreach (string path in texts.Keys)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0) names.Add(path[prefix.Length..]);
        string? directory = ResolveFolder(folder);
        if (directory is null) return names;
        try
        {
            foreach (string file in Directory.EnumerateFiles(directory))
            {
                string name = Path.GetFileName(file);
                string extension = Path.GetExtension(name);
                if (extension is ".json" or ".txt") name = name[..^extension.Length];
                else if (extension.Length > 0) continue;
                names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed holds nothing that can be read either.
        }
        return names;
    }

    private string? ResolveFolder(string folder)
    {
        if (TextRoot is null || string.IsNullOrWhiteSpace(folder) || folder.Contains('\0') || Path.IsPathRooted(folder)) return null;
        string full = Path.GetFullPath(Path.Combine(TextRoot, folder));
        return full.StartsWith(TextRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Directory.Exists(full) ? full : null;
    }

    private string? ResolveFile(string path)
    {
        if (TextRoot is null || string.IsNullOrWhiteSpace(path) || path.Contains('\0') || Path.IsPathRooted(path)) return null;
        foreach (string ext in textExtensions)
        {
            string full = Path.GetFullPath(Path.Combine(TextRoot, path + ext));
            // The resolved file must stay inside the resource folder ("../" cannot reach the save file).
            if (!full.StartsWith(TextRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
