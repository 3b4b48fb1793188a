using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// `--headless --bot`: the bot plays each chosen level to its end, one line per level; the exit code is 0 only
/// when every level was won. Without --level it plays every shipped level, 1 to the last level file. A level
/// among the shipped ones that has no file, or a file the game refuses, is reported as not played and fails the run.
/// </summary>
public static class BotCommand
{
    public static int Run(HostOptions options, TextWriter output, Logger log, ResourceRegistry? resources = null)
    {
        resources ??= new ResourceRegistry(AppContext.BaseDirectory);
        int first = options.Level ?? 1;
        int last = options.LevelLast ?? LevelRemixer.LastShippedLevel(resources);
        if (last < first)
        {
            output.WriteLine("bot: no level files found");
            return 1;
        }
        int played = 0;
        int won = 0;
        // Counted in long: a range that ends at the top of the int range must still end.
        for (long level = first; level <= last; level++)
        {
            // A fresh scene and an in-memory store per level: the bot never touches the player's save.
            var services = new SceneServices { Log = log, Resources = resources };
            BotResult result = BotRunner.PlayLevel((int)level, services);
            output.WriteLine(result.ToString());
            played++;
            if (result.Won) won++;
            if (result.Problem is not null && level < last && level > LevelRemixer.LastShippedLevel(resources) && resources.LoadText($"levels/{level}") is null)
            {
                // A range runs up to its first missing file; the range may reach far beyond the last level there is.
                output.WriteLine($"bot: stopped at level {level}, which has no file; levels {level + 1} to {last} not played");
                break;
            }
        }
        output.WriteLine($"bot: {won} of {played} levels won");
        return won == played ? 0 : 1;
    }
}
