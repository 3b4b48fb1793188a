using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Hosting;

/// <summary>Passes only errors on to the console (to standard error), for runs whose own output is the report.</summary>
public sealed class ErrorsOnlyConsoleSink : ILogSink
{
    private readonly ConsoleLogSink console = new();

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) console.Write(entry);
    }
}
