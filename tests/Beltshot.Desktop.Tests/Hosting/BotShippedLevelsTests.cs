/*
 * Runs the bot in the test's own process and compares its report and exit code with the levels its
 * registry can find. One test builds the shipped set itself over an empty folder, so its gap and
 * its highest number are fixed; the other uses the levels beside the test binaries.
 */
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The bot over the shipped levels: a gap among them, and the numbers past them.</summary>
public class BotShippedLevelsTests
{
    [Fact]
    public void AGapAmongTheShippedLevelsIsAnErrorNotAWin()
    {
        Assert.True(HostOptions.TryParse(["--headless", "--bot", "--level", "4-6"], out HostOptions options, out string error), error);
        string empty = Directory.CreateTempSubdirectory("beltshot-bot-").FullName;
        var resources = new ResourceRegistry(empty);
        // The highest number registered is 6, which makes 5 a gap rather than a number past the
        // end. Of the three levels asked for, 4 and 6 are playable, hence "2 of 3" and exit code
        // 1.
        foreach (int shipped in new[] { 1, 2, 3, 4, 6 }) resources.RegisterText($"levels/{shipped}", BotCommandTests.LevelOne);
        var log = new MemoryLogSink();
        var output = new StringWriter();

        int code = BotCommand.Run(options, output, new Logger(log), resources);

        string report = output.ToString();
        Assert.Contains("level 5: not played, its file is missing among the shipped levels 1 to 6", report);
        // The level after the gap is still played.
        Assert.Contains("level 6: won", report);
        Assert.Contains("bot: 2 of 3 levels won", report);
        Assert.Equal(1, code);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("level 5 cannot be played: its file is missing among the shipped levels 1 to 6"));
        Directory.Delete(empty, recursive: true);
    }

    [Fact]
    public void PastTheShippedLevelsTheBotPlaysTheRemixOfTheNumber()
    {
        Assert.True(HostOptions.TryParse(["--headless", "--bot", "--level", "99999"], out HostOptions options, out string error), error);
        var output = new StringWriter();
        // With levels found here, 99999 is won; BotCommandTests runs the same number over an empty
        // folder and gets "not played".
        int code = BotCommand.Run(options, output, new Logger(new MemoryLogSink()), new ResourceRegistry(AppContext.BaseDirectory));
        Assert.Contains("level 99999: won", output.ToString());
        Assert.Equal(0, code);
    }
}
