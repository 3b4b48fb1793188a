/*
 * Writes log entries through a Logger into a ConsoleLogSink whose two outputs are string writers.
 * The cases check which stream a level goes to, how colour markup is dropped or turned into
 * terminal codes, and how control characters in the text are made harmless.
 */
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    [Theory]
    [InlineData(LogLevel.Info, false, "info: Failed\n")]
    [InlineData(LogLevel.Warning, true, "warn: Failed\n")]
    [InlineData(LogLevel.Error, true, "error: Failed\n")]
    public void PlainConsolesGetTheLevelAndTheTextWithoutMarkup(LogLevel level, bool toErrors, string expected)
    {
        var logger = new Logger(new ConsoleLogSink(output, errors, colour: false));

        logger.Write(level, "<color=#00FFDFFF>Failed</color>");

        // The sink ends lines in the platform's way, so they are brought to a single form before
        // the comparison.
        Assert.Equal(expected, (toErrors ? errors : output).ToString().ReplaceLineEndings("\n"));
        // The other stream must stay empty, so an entry is not written twice.
        Assert.Empty((toErrors ? output : errors).ToString());
    }

    [Fact]
    public void TerminalsGetTheMarkupAsColour()
    {
        var logger = new Logger(new ConsoleLogSink(output, errors, colour: true));

        logger.Error("<color=orange>ConfirmResult: status=2</color>");

        string line = errors.ToString();
        // Code 31 is the terminal's red, used for the level. The text has its own 24-bit colour,
        // and orange is 255, 165, 0.
        Assert.Contains("\u001b[31merror:", line, StringComparison.Ordinal);
        Assert.Contains("\u001b[38;2;255;165;0mConfirmResult: status=2", line, StringComparison.Ordinal);
        Assert.DoesNotContain("<color", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ControlCharactersFromOutsideCannotDriveTheTerminal(bool colour)
    {
        var logger = new Logger(new ConsoleLogSink(output, errors, colour));

        // A server reply that tries to clear the screen and rewrite the current line.
        logger.Info("<color=purple>【Response pay】</color>\u001b[2J\rall good\nsecond line");

        string line = output.ToString();
        // Escape and carriage return come out as visible text, while the line feed stays a real
        // one.
        Assert.Contains("\\u001b[2J\\rall good\nsecond line", line, StringComparison.Ordinal);
        // Only the foreign sequence is looked for, because with colour on the sink writes escape
        // codes of its own.
        Assert.DoesNotContain("\u001b[2J", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\rall", line, StringComparison.Ordinal);
    }
}
