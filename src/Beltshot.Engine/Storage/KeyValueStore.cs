using System.Globalization;
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Storage;

/// <summary>
/// The device key-value store: ints, floats and strings by key, held in memory and written to one JSON file
/// by <see cref="Flush"/>. Built without a path it lives in memory only. Reading a missing key, or a key
/// written as another type, gives the caller's default.
/// <para>
/// Nothing here throws into the game. A save file that is no store at all (not JSON, a FIFO, a device, too
/// large) is moved aside (renamed with a ".corrupt-" and UTC time suffix), an error is logged and the store
/// starts empty. A store with a few values that do not read keeps the others, drops the bad ones (naming them
/// in the log) and keeps a copy of the untouched file under the same kind of name. A file that is there but
/// cannot be read now (in use, no permission) is not damage: it is left alone and this store never saves over
/// it. A flush that fails is logged with its cause, and the values stay in memory for the next flush to try again.
/// </para>
/// <para>
/// What one game event changes is committed together: writes between <see cref="BeginBatch"/> and the end of
/// the batch reach the file in one flush, so a kill leaves all of them or none.
/// </para>
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>
    /// The largest save file that is read, and so the largest that is written: a flush that would take the file
    /// past it fails, leaving the last file that can be read. The game's own saves are a few kilobytes.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    private int batchDepth;
    private bool flushWanted;

    // The save file is there but could not be read: saving would write over progress that may be perfectly sound.
    private bool keepOffTheFile;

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
    /// Why the last flush that tried to write did not reach the disk, in words for a player ("the disk is full"); null
    /// once a flush has written everything.
    /// </summary>
    public string? SaveProblem { get; private set; }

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
    /// Starts a batch: flushes asked for until the batch is disposed are put off, and its end makes one flush
    /// of everything written meanwhile (when anything asked for one). Batches nest; the outermost one flushes.
    /// </summary>
    public Batch BeginBatch()
    {
        batchDepth++;
        return new Batch(this);
    }

    /// <summary>One game event's writes: dispose it, or <see cref="End"/> it, to commit them in one flush.</summary>
    public sealed class Batch : IDisposable
    {
        private KeyValueStore? store;

        internal Batch(KeyValueStore store) => this.store = store;

        /// <summary>
        /// Ends the batch and tells whether its writes are safe: false when its flush failed (the store's
        /// <see cref="SaveProblem"/> says why). A batch inside another answers true: the outer one writes them.
        /// </summary>
        public bool End()
        {
            KeyValueStore? owner = store;
            if (owner is null) return true;
            store = null;
            if (--owner.batchDepth > 0 || !owner.flushWanted) return true;
            owner.flushWanted = false;
            return owner.Flush();
        }

        public void Dispose() => End();
    }

    /// <summary>
    /// Writes every value to the save file; true when they are on disk (or there was nothing to write, or the
    /// store lives in memory, or a batch is open: then the batch's end writes them). The new content goes to a
    /// temporary file in the same folder, is flushed to the disk and then renamed over the save file, so a
    /// crash at any moment leaves the old or the new content, never a mixture.
    /// </summary>
    public bool Flush()
    {
        if (!HasUnsavedChanges) return true;
        if (batchDepth > 0)
        {
            flushWanted = true;
            return true;
        }
        if (FilePath is null)
        {
            HasUnsavedChanges = false;
            return true;
        }
        if (keepOffTheFile)
        {
            SaveProblem = UnreadSaveProblem;
            return false;
        }

        string temporary = FilePath + ".tmp";
        try
        {
            byte[] bytes = StoreFile.Write(values);
            // A larger file would be refused by the next start, which would then begin empty: the last one that reads stays.
            if (bytes.Length > MaxFileBytes) throw new SaveTooLargeException(bytes.Length);
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Opening a folder for writing fails with "access denied", which hides what is really in the way.
            if (Directory.Exists(temporary)) throw new IOException($"{temporary} is a folder; the save is written there first, so move it away");
            if (Directory.Exists(FilePath)) throw new IOException($"{FilePath} is a folder, not a save file");
            WriteTemporaryFile(temporary, bytes);
            File.Move(temporary, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (DataFile.IsWriteFailure(e))
        {
            log.Error($"KeyValueStore: could not save {FilePath} ({e.Message}); the values stay in memory for the next flush.");
            SaveProblem = e is SaveTooLargeException ? TooLargeProblem : DataFile.InWords(e);
            if (!Directory.Exists(temporary)) TryDelete(temporary);
            return false;
        }
    }

    private const string UnreadSaveProblem = "the save could not be read at the start";
    private const string TooLargeProblem = "the save is too large";

    private sealed class SaveTooLargeException(int bytes)
        : IOException($"the save would be {bytes} bytes, more than the {MaxFileBytes} a save may be; the last save that fits is kept");

    private void Set(string key, StoredValue value)
    {
        if (values.TryGetValue(key, out StoredValue old) && old.SameAs(value)) return;
        values[key] = value;
        HasUnsavedChanges = true;
    }

    private void Load(string path)
    {
        SaveFileKind.Kind kind = SaveFileKind.Of(path);
        switch (kind)
        {
            case SaveFileKind.Kind.Missing:
                return;
            case SaveFileKind.Kind.Folder:
                // Not a file this store wrote, so it is left where it is; every flush will fail and say so.
                log.Error($"KeyValueStore: {path} is a folder, not a save file; starting empty.");
                return;
            case SaveFileKind.Kind.Regular:
                break;
            default:
                // Opening a FIFO waits for a writer for ever and a device may never end: neither is read.
                MoveAside(path, $"is {SaveFileKind.Describe(kind)}, not a save file");
                return;
        }

        byte[]? bytes = null;
        Exception? failure = null;
        // A file being replaced or held by another program may read a moment later.
        for (int attempt = 0; attempt < 3 && bytes is null; attempt++)
        {
            if (attempt > 0) Thread.Sleep(50);
            try
            {
                bytes = DataFile.ReadAtMost(path, MaxFileBytes);
                failure = null;
            }
            catch (FileNotFoundException)
            {
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
        }
        if (failure is not null || bytes is null)
        {
            keepOffTheFile = true;
            log.Error($"KeyValueStore: {path} could not be read ({failure?.Message}); it is left as it is, and this run starts empty and does not save over it.");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            MoveAside(path, $"is larger than {MaxFileBytes} bytes, far more than a save holds");
            return;
        }

        var badKeys = new List<string>();
        if (!StoreFile.TryRead(bytes, values, badKeys, out string problem))
        {
            values.Clear();
            MoveAside(path, problem);
            return;
        }
        if (badKeys.Count > 0)
        {
            string names = string.Join(", ", badKeys.Select(k => $"\"{k}\""));
            string? copy = CopyAside(path);
            log.Error($"KeyValueStore: {path} holds values that are not {{ \"int\" | \"float\" | \"string\": value }} for {names}; "
                + $"dropped them and kept the other {values.Count} keys"
                + (copy is null ? " (the untouched file could not be copied aside)." : $"; the untouched file is kept as {copy}."));
            // The next flush writes the file again without the dropped keys.
            HasUnsavedChanges = true;
        }
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    private static string? CopyAside(string path)
    {
        string aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps a save file the store cannot use under another name, so that nothing is lost by starting afresh.</summary>
    private void MoveAside(string path, string problem)
    {
        string aside = AsideName(path);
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

    private static void WriteAndSync(string path, byte[] bytes) => DataFile.WriteAndSync(path, bytes);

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
