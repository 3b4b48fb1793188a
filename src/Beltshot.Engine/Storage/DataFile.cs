namespace Beltshot.Engine.Storage;

/// <summary>
/// Reading and writing the files of the data folder (the save, and the small files beside it). A file is read only
/// when it is a regular file, and never past a limit, so a FIFO, a device such as /dev/zero or a huge file cannot
/// hang or swamp the start. A write goes to a temporary file in the same folder, is synced and renamed over the old
/// file, so a crash or a full disk leaves the old content or the new, never a part.
/// </summary>
public static class DataFile
{
    public enum Reading
    {
        /// <summary>Nothing is there.</summary>
        Missing,

        /// <summary>The bytes were read.</summary>
        Read,

        /// <summary>Something other than a regular file is there (a folder, a FIFO, a device); it was not opened.</summary>
        NotAFile,

        /// <summary>The file is larger than the limit; only the limit and one byte were read.</summary>
        TooLarge,

        /// <summary>The file is there but cannot be read now (no permission, in use).</summary>
        Unreadable,
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise <paramref name="problem"/> says what stands there, in words for the log ("is a FIFO (named pipe),
    /// not a file").
    /// </summary>
    public static Reading TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        SaveFileKind.Kind kind = SaveFileKind.Of(path);
        if (kind == SaveFileKind.Kind.Missing) return Reading.Missing;
        if (kind != SaveFileKind.Kind.Regular)
        {
            problem = $"is {SaveFileKind.Describe(kind)}, not a file";
            return Reading.NotAFile;
        }
        try
        {
            bytes = ReadAtMost(path, maxBytes);
        }
        catch (FileNotFoundException)
        {
            return Reading.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return Reading.Unreadable;
        }
        if (bytes.Length <= maxBytes) return Reading.Read;
        bytes = [];
        problem = $"is larger than {maxBytes} bytes, far more than it should hold";
        return Reading.TooLarge;
    }

    /// <summary>Reads at most one byte more than <paramref name="maxBytes"/>, so a huge file costs no more than the limit to refuse.</summary>
    public static byte[] ReadAtMost(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while (buffer.Length <= maxBytes
            && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - buffer.Length))) > 0)
            buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> through "<paramref name="path"/>.tmp".
    /// Throws an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when that fails; then the
    /// old file is as it was and no temporary file is left.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = path + ".tmp";
        try
        {
            WriteAndSync(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Writes the bytes and makes sure they reached the disk. The write is not buffered: a failed one leaves nothing
    /// behind to be written again when the file closes.
    /// </summary>
    public static void WriteAndSync(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // The system refused to let the file grow (EFBIG: a file size limit, or the file system's largest file).
            throw new IOException($"File too large: the system lets no more be written to '{path}'", e);
        }
    }

    /// <summary>The failures of a file write that are the machine's, not the game's: a full disk, a read-only folder.</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>Why a write failed, in a few words for a player: "the disk is full", "the data folder is read-only".</summary>
    public static string InWords(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder is not writable",
        IOException { HResult: NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull } => "the disk is full",
        IOException { HResult: ReadOnlyFileSystem } => "the data folder is read-only",
        IOException { InnerException: ArgumentOutOfRangeException } => "the file size limit is reached",
        _ => "the disk cannot be written",
    };

    // Linux's errno values (.NET gives a system error's number as the exception's HResult) and Windows' own.
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write goes over it and nothing reads it.
        }
    }
}
