namespace Beltshot.Engine.Logging;

/// <summary>
/// Writes log entries to its sinks in the order they were added. A sink that throws is skipped for that
/// entry: logging never breaks the game.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();

    public Logger(params ILogSink[] initialSinks) => sinks.AddRange(initialSinks);

    public IReadOnlyList<ILogSink> Sinks => sinks;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context);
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
