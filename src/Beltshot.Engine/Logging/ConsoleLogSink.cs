namespace Beltshot.Engine.Logging;

/// <summary>
/// Writes entries to the console: information to standard output, warnings and errors to standard error,
/// each line led by its level. On a terminal the markup becomes colour; when a stream is redirected to a
/// file or a pipe, or NO_COLOR is set, the markup is stripped. The context object is never printed: its
/// text could be anything, settings with secrets included. The console's own writers are made at the first
/// entry, not with the sink: making them takes some milliseconds that a start-up that logs nothing yet (the
/// window's watching parent, the window's thread while a worker logs first) need not pay.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lazy<(TextWriter Output, TextWriter Errors, bool ColourOutput, bool ColourErrors)> console;

    public ConsoleLogSink()
    {
        console = new(static () => (Console.Out, Console.Error, WantsColour(Console.IsOutputRedirected), WantsColour(Console.IsErrorRedirected)));
    }

    /// <summary>Writes to the given streams; <paramref name="colour"/> says whether both are terminals.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter errors, bool colour)
        : this(output, errors, colour, colour)
    {
    }

    private ConsoleLogSink(TextWriter output, TextWriter errors, bool colourOutput, bool colourErrors)
    {
        console = new((output, errors, colourOutput, colourErrors));
    }

    public void Write(in LogEntry entry)
    {
        bool toErrors = entry.Level != LogLevel.Info;
        (TextWriter output, TextWriter errors, bool colourOutput, bool colourErrors) = console.Value;
        TextWriter writer = toErrors ? errors : output;
        bool colour = toErrors ? colourErrors : colourOutput;

        // Control characters are escaped before any colour is added, so only our own sequences reach the terminal.
        string text = LogMarkup.EscapeControls(entry.Message, keepNewlines: true);
        writer.WriteLine(colour ? ColouredLabel(entry.Level) + LogMarkup.ToAnsi(text) : PlainLabel(entry.Level) + LogMarkup.Strip(text));
    }

    private static string PlainLabel(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn: ",
        LogLevel.Error => "error: ",
        _ => "info: ",
    };

    private static string ColouredLabel(LogLevel level) => level switch
    {
        LogLevel.Warning => "\u001b[33mwarn:\u001b[39m ",
        LogLevel.Error => "\u001b[31merror:\u001b[39m ",
        _ => "\u001b[2minfo:\u001b[22m ",
    };

    private static bool WantsColour(bool redirected) =>
        !redirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && Environment.GetEnvironmentVariable("TERM") != "dumb";
}
