using System.Globalization;
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Storage;

/// <summary>
/// The device key-value store: ints, floats and strings by key, held in memory and written to one JSON file
/// by <see cref="Flush"/>. Built without a path it lives in memory only. Reading a missing key, or a key
/// written as another type, gives the caller's default.
/// <para>
/// Nothing here throws into the game. A save file that cannot be read is moved aside (renamed with a
/// ".corrupt-" and UTC time suffix), an error is logged and the store starts empty; a flush that fails is
/// logged, and the values stay in memory for the next flush to try again.
/// </para>
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly Logger log;

    /// <summary>A store that lives in memory only; <see cref="Flush"/> writes nothing.</summary>
    public KeyValueStore(Logger? log = null)
    {
        this.log = log ?? new Logger();
    }

    /// <summary>A store kept in the file at <paramref name="path"/>, loaded now; a missing file is an empty store.</summary>
    public KeyValueStore(string path, Logger log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.log = log;
        FilePath = Path.GetFullPath(path);
        Load(FilePath);
    }

    /// <summary>The save file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Values were changed since the last successful flush. A store in memory keeps the flag too, so a test
    /// can tell whether a write was followed by a flush.
    /// </summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>
    /// Writes the bytes of a flush to the temporary file and makes sure they reached the disk. Tests put in a
    /// writer that fails half-way to show that the save file beside it survives.
    /// </summary>
    internal Action<string, byte[]> WriteTemporaryFile { get; set; } = WriteAndSync;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out StoredValue v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out StoredValue v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    /// <summary>
    /// The stored text. A number that a float cannot hold exactly, such as a Unix time with a fraction, is
    /// kept as text and parsed by its reader.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out StoredValue v) && v.Kind == StoredKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Writes every value to the save file; true when they are on disk (or there was nothing to write, or the
    /// store lives in memory). The new content goes to a temporary file in the same folder, is flushed to
    /// the disk and then renamed over the save file, so a crash at any moment leaves the old or the new
    /// content, never a mixture.
    /// </summary>
    public bool Flush()
    {
        if (!HasUnsavedChanges) return true;
        if (FilePath is null)
        {
            HasUnsavedChanges = false;
            return true;
        }

        string temporary = FilePath + ".tmp";
        try
        {
            byte[] bytes = StoreFile.Write(values);
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            WriteTemporaryFile(temporary, bytes);
            File.Move(temporary, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"KeyValueStore: could not save {FilePath} ({e.Message}); the values stay in memory for the next flush.");
            TryDelete(temporary);
            return false;
        }
    }

    private void Set(string key, StoredValue value)
    {
        if (values.TryGetValue(key, out StoredValue old) && old.SameAs(value)) return;
        values[key] = value;
        HasUnsavedChanges = true;
    }

    private void Load(string path)
    {
        if (Directory.Exists(path))
        {
            // Not a file this store wrote, so it is left where it is; every flush will fail and say so.
            log.Error($"KeyValueStore: {path} is a folder, not a save file; starting empty.");
            return;
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, $"could not be read ({e.Message})");
            return;
        }

        if (!StoreFile.TryRead(bytes, values, out string problem))
        {
            values.Clear();
            MoveAside(path, problem);
        }
    }

    /// <summary>Keeps a save file the store cannot use under another name, so that nothing is lost by starting afresh.</summary>
    private void MoveAside(string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";

        try
        {
            File.Move(path, aside);
            log.Error($"KeyValueStore: {path} {problem}; moved it to {aside} and started empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"KeyValueStore: {path} {problem} and could not be moved aside ({e.Message}); started empty.");
        }
    }

    private static void WriteAndSync(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next flush writes over it and loading never reads it.
        }
    }
}
