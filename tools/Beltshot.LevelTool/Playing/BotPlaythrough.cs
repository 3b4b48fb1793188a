using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Bot;

namespace Beltshot.LevelTool.Playing;

/// <summary>
/// Lets the game's bot play one level file headless, in a fresh scene whose resources hold only that file,
/// and gathers the errors the game logged on the way.
/// </summary>
public static class BotPlaythrough
{
    /// <param name="level">The level number the file is played as.</param>
    public static PlayResult Play(string json, int level)
    {
        var sink = new MemoryLogSink();
        var resources = new ResourceRegistry();
        resources.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
        BotResult result = BotRunner.PlayLevel(level, new SceneServices { Log = new Logger(sink), Resources = resources });
        var errors = new List<string>();
        foreach (LogEntry entry in sink.Entries)
            if (entry.Level == LogLevel.Error) errors.Add(entry.Message);
        return new PlayResult(result.Won, result.Taps, result.GameSeconds, result.MostSlotsHeld, result.Slots, errors);
    }
}
