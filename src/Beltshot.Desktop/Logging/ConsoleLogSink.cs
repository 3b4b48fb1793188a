/*
 * Each message passes through the generated Markup pattern first, then its level picks the stream
 * and the prefix.
 */
using System.Text.RegularExpressions;
using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Logging;

/// <summary>Info to standard output, warnings and errors to standard error, with "&lt;color=...&gt;" markup stripped.</summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        string text = Markup().Replace(entry.Message, "");
        switch (entry.Level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine($"warning: {text}");
                break;
            // Levels other than Info and Warning land here, so no entry is dropped.
            default:
                Console.Error.WriteLine($"error: {text}");
                break;
        }
    }

    /// <summary>
    /// Matches the bare, valued and closing forms of the tag; a value ends at the first closing
    /// bracket, and other tags stay.
    /// </summary>
    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();
}
