/*
 * Appends entries to one list in arrival order and answers queries by scanning it, with no lock of
 * its own.
 */
namespace Beltshot.Engine.Logging;

/// <summary>Keeps every entry in memory, for tests that check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    /// <summary>
    /// A live view, not a copy: later writes and Clear show through it, and writing during a
    /// foreach over it makes the loop throw.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (LogEntry e in entries)
            if (e.Message == message && (level is null || e.Level == level)) return true;
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in entries)
            if (e.Level == level) n++;
        return n;
    }

    public void Clear() => entries.Clear();
}
