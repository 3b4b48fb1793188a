namespace Beltshot.Engine.Logging;

/// <summary>
/// Writes log entries to its sinks in the order they were added. A sink that throws is skipped for that
/// entry: logging never breaks the game. Threads may log at once (the desktop game is made on a worker while
/// the window opens): one entry reaches all sinks before the next starts, so no sink is written from two threads.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly Lock gate = new();

    public Logger(params ILogSink[] initialSinks) => sinks.AddRange(initialSinks);

    /// <summary>The sinks as they are now.</summary>
    public IReadOnlyList<ILogSink> Sinks
    {
        get
        {
            lock (gate) return sinks.ToArray();
        }
    }

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context);
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Write(entry);
                }
                catch (Exception)
                {
                    // A broken sink (a full disk, a closed console) must not take the game down with it.
                }
            }
        }
    }
}
