using System.Globalization;
using System.Text;

namespace Beltshot.Engine.Logging;

/// <summary>
/// Appends entries to a log file, one line each: UTC time, level, the text without markup (newlines
/// written as "\n"). When the next line would take the file past <see cref="MaxBytes"/> the file is renamed
/// to "&lt;name&gt;.1" (replacing the older one) and a new one is started, so the log never holds more than
/// twice that. It never throws: a file that cannot be opened or written leaves the sink silent. A filter, when
/// given, rewrites each line's text before it is written (the desktop host takes the run's secrets out with it).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private static readonly Encoding utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private FileStream? stream;
    private readonly Func<string, string>? filter;
    private bool failed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, Func<string, string>? filter = null)
    {
        FilePath = Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
        this.filter = filter;
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>The file of earlier entries, kept after a rollover.</summary>
    public string PreviousFilePath => FilePath + ".1";

    /// <summary>The clock of the time stamps; tests fix it.</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public void Write(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        string time = UtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string message = LogMarkup.Strip(entry.Message);
        if (filter is not null) message = filter(message);
        string text = LogMarkup.EscapeControls(message, keepNewlines: false);
        byte[] line = utf8.GetBytes($"{time} {level} {text}\n");
        if (line.Length > MaxBytes) line = Cut(line);

        lock (gate)
        {
            if (failed) return;
            try
            {
                stream ??= Open(FileMode.Append);
                if (stream.Length > 0 && stream.Length + line.Length > MaxBytes) RollOver();
                stream.Write(line);
                stream.Flush();
            }
            // A file size limit refuses the write with ArgumentOutOfRangeException, a full disk with IOException.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                // Nowhere left to report it: the console sink, if any, still has the entry.
                failed = true;
                stream?.Dispose();
                stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
            failed = true;
        }
    }

    private void RollOver()
    {
        stream!.Dispose();
        stream = null;
        try
        {
            File.Move(FilePath, PreviousFilePath, overwrite: true);
            stream = Open(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The older file is held open elsewhere: start this one again rather than let it grow.
            stream = Open(FileMode.Create);
        }
    }

    private FileStream Open(FileMode mode)
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Others may read the log while the game runs. Each line is written whole at once, unbuffered: a line the
        // disk refused must not wait in a buffer to fail again when the file is closed.
        return new FileStream(FilePath, mode, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>An entry longer than the whole file would allow keeps its start, cut at a character boundary.</summary>
    private byte[] Cut(byte[] line)
    {
        int length = (int)MaxBytes - 1;
        // Step back over UTF-8 continuation bytes so no character is split.
        while (length > 0 && (line[length] & 0xC0) == 0x80) length--;
        var cut = new byte[length + 1];
        Array.Copy(line, cut, length);
        cut[length] = (byte)'\n';
        return cut;
    }
}
