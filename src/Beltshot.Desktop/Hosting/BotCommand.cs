using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// `--headless --bot`: the bot plays each chosen level to its end, one line per level; the exit code is 0 only
/// when every level was won. Without --level it plays every level file from 1 up to the first gap.
/// </summary>
public static class BotCommand
{
    public static int Run(HostOptions options, TextWriter output, Logger log)
    {
        var resources = new ResourceRegistry(AppContext.BaseDirectory);
        int first = options.Level ?? 1;
        int last = options.LevelLast ?? LastLevelOnDisk(resources);
        if (last < first)
        {
            output.WriteLine("bot: no level files found");
            return 1;
        }
        int lost = 0;
        for (int level = first; level <= last; level++)
        {
            // A fresh scene and an in-memory store per level: the bot never touches the player's save.
            var services = new SceneServices { Log = log, Resources = resources };
            BotResult result = BotRunner.PlayLevel(level, services);
            output.WriteLine(result.ToString());
            if (!result.Won) lost++;
        }
        output.WriteLine($"bot: {last - first + 1 - lost} of {last - first + 1} levels won");
        return lost == 0 ? 0 : 1;
    }

    private static int LastLevelOnDisk(ResourceRegistry resources)
    {
        int n = 0;
        while (resources.LoadText($"levels/{n + 1}") is not null) n++;
        return n;
    }
}
