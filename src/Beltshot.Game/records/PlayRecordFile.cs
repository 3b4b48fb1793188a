using System.Globalization;
using System.Text;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Game.Records;

/// <summary>
/// The play records file in the data folder: one attempt a line, each line ending in a check of its own
/// ("check=" and the CRC-32 of the text before it, in hex). A record is one append of one short line, flushed
/// to the disk, so a kill can only tear the line being written; a reader drops any line whose check fails (a
/// torn last line, a damaged sector) and keeps every other. The next append starts on a fresh line after a torn
/// one. Appending, rather than writing the whole file anew each time, keeps one attempt's cost at one short write.
/// When the file grows past its limit (<see cref="MaxBytes"/> in the game) the oldest records are dropped: the newest that fit in three
/// quarters of it are written to a temporary file, synced and renamed over the file, so a kill during that leaves
/// the old file or the new one. Appends from several threads (the level tool's games) take turns.
/// </summary>
/// <param name="maxBytes">The size past which the oldest records go; the game keeps <see cref="MaxBytes"/>.</param>
public sealed class PlayRecordFile(string path, Logger? log = null, long maxBytes = PlayRecordFile.MaxBytes)
{
    public const string FileName = "play-records.txt";

    /// <summary>The most the file holds (a few thousand attempts) before its oldest records are dropped.</summary>
    public const long MaxBytes = 256 * 1024;

    private const string CheckKey = " check=";
    private readonly object gate = new();
    private bool failureLogged;
    private bool trimFailureLogged;

    public string Path => path;

    /// <summary>The line for <paramref name="record"/>, check included, without its line break.</summary>
    public static string Line(PlayRecord record)
    {
        string text = record.Text();
        return text + CheckKey + Crc32.Of(Encoding.UTF8.GetBytes(text)).ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>The record of one line, or null when the line is damaged (its check does not match) or not a record.</summary>
    public static PlayRecord? ParseLine(string line)
    {
        int at = line.LastIndexOf(CheckKey, StringComparison.Ordinal);
        if (at < 0 || line.Length - at - CheckKey.Length != 8) return null;
        if (!uint.TryParse(line.AsSpan(at + CheckKey.Length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint check)) return null;
        string text = line[..at];
        return Crc32.Of(Encoding.UTF8.GetBytes(text)) == check ? PlayRecord.Parse(text) : null;
    }

    /// <summary>Adds a record at the end; false (said once in the log) when the file cannot be written.</summary>
    public bool Append(PlayRecord record)
    {
        byte[] line = Encoding.UTF8.GetBytes(Line(record) + "\n");
        lock (gate)
        {
            long length;
            try
            {
                using (var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
                {
                    // A line torn by a kill has no line break: the new record starts on a line of its own.
                    if (stream.Length > 0)
                    {
                        stream.Seek(-1, SeekOrigin.End);
                        if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
                    }
                    stream.Seek(0, SeekOrigin.End);
                    stream.Write(line);
                    stream.Flush(flushToDisk: true);
                    length = stream.Length;
                }
            }
            // A file size limit refuses the write with ArgumentOutOfRangeException, a full disk with IOException.
            catch (Exception e) when (DataFile.IsWriteFailure(e) || e is ArgumentOutOfRangeException)
            {
                if (!failureLogged) log?.Warning($"PlayRecordFile: cannot keep play records in '{path}' ({e.Message}).");
                failureLogged = true;
                return false;
            }
            // The record is kept by now: a trim that fails (a full disk) leaves the file as it was, a little long.
            if (length > maxBytes)
            {
                try
                {
                    DropOldest();
                }
                catch (Exception e) when (DataFile.IsWriteFailure(e))
                {
                    if (!trimFailureLogged) log?.Warning($"PlayRecordFile: cannot drop the oldest play records of '{path}' ({e.Message}).");
                    trimFailureLogged = true;
                }
            }
            return true;
        }
    }

    // Keeps the newest records that fit in three quarters of the limit: read from the end, written aside, renamed over.
    private void DropOldest()
    {
        long keep = maxBytes * 3 / 4;
        byte[] tail;
        bool fromLineStart;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long start = Math.Max(0, stream.Length - keep);
            fromLineStart = start == 0;
            if (!fromLineStart)
            {
                stream.Seek(start - 1, SeekOrigin.Begin);
                fromLineStart = stream.ReadByte() == '\n';
            }
            tail = new byte[stream.Length - start];
            stream.ReadExactly(tail);
        }
        var kept = new StringBuilder();
        string[] lines = Encoding.UTF8.GetString(tail).Split('\n');
        for (int i = fromLineStart ? 0 : 1; i < lines.Length; i++)
            if (ParseLine(lines[i]) is not null) kept.Append(lines[i]).Append('\n');
        DataFile.Replace(path, Encoding.UTF8.GetBytes(kept.ToString()));
    }

    /// <summary>Every undamaged record of a file, oldest first; <paramref name="damaged"/> counts the lines dropped.</summary>
    public static List<PlayRecord> Read(string path, out int damaged)
    {
        var records = new List<PlayRecord>();
        damaged = 0;
        using var reader = new StreamReader(path, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            if (ParseLine(line) is { } record) records.Add(record);
            else damaged++;
        }
        return records;
    }
}
