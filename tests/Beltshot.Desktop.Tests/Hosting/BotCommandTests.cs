using System.Text.Json.Nodes;
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;

namespace Beltshot.Desktop.Tests.Hosting;

public class BotCommandTests
{
    internal static readonly string LevelOne = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "1.json"));

    // Level 1 with one more cube of its first colour, two thousand million rows off its board.
    private static string WithAFarCube()
    {
        JsonNode level = JsonNode.Parse(LevelOne)!;
        JsonArray cells = level["cells"]!.AsArray();
        string colour = cells[0]!["color"]!.GetValue<string>();
        cells.Add(new JsonObject { ["row"] = 2147483646, ["col"] = 0, ["color"] = colour });
        return level.ToJsonString();
    }

    public static TheoryData<string, string, string?, string, int> Runs => new()
    {
        // --level, the level file put in place (null: none), what the report says, the exit code. No level is
        // shipped beside them, so a number without its file is missing, not a remix of a shipped level.
        { "99999", "99999", null, "level 99999: not played, no level file", 1 },
        { "5000", "5000", "{ \"cells\": [ ", "level 5000: not played, invalid level JSON.", 1 },
        { "5001", "5001", """{"width":1000,"height":1000,"cells":[]}""", "level 5001: not played, the level is 1000 x 1000 cells; a level is at most 128 x 128.", 1 },
        { "2147483647", "2147483647", LevelOne, "level 2147483647: won", 0 },
        { "2147483646-2147483647", "2147483647", LevelOne, "level 2147483646: not played, its file is missing among the shipped levels 1 to 2147483647", 1 },
        { "6000", "6000", WithAFarCube(), "level 6000: lost", 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task TheBotReportsWhatReallyHappenedAndEnds(string levels, string placed, string? file, string expected, int exitCode)
    {
        Assert.True(HostOptions.TryParse(["--headless", "--bot", "--level", levels], out HostOptions options, out string error), error);
        string empty = Directory.CreateTempSubdirectory("beltshot-bot-").FullName;
        var resources = new ResourceRegistry(empty);
        if (file is not null) resources.RegisterText($"levels/{placed}", file);
        var output = new StringWriter();

        // A walk over two thousand million rows, or a level counter wrapping round, would never end.
        int code = await Task.Run(() => BotCommand.Run(options, output, new Logger(new MemoryLogSink()), resources))
            .WaitAsync(TimeSpan.FromMinutes(2));

        string report = output.ToString();
        Assert.Contains(expected, report);
        Assert.Equal(exitCode, code);
        if (exitCode != 0) Assert.DoesNotContain("bot: 1 of 1 levels won", report);
        Directory.Delete(empty, recursive: true);
    }
}
