using System.Diagnostics;
using Beltshot.Engine.Resources;
using Beltshot.Game.Levels;

namespace Beltshot.Bench;

/// <summary>
/// The time to make a level past the shipped ones from the shipped files beside the bench, as the game does when
/// such a level loads: the files read, a recipe of the remix table picked for the level's band, the board built.
/// </summary>
internal sealed class RemixSection : IBenchSection
{
    private const int Count = 200;

    public string Name => "Remix";

    public void Run(ResultTable table)
    {
        var resources = new ResourceRegistry(AppContext.BaseDirectory);
        if (LevelRemixer.LastShippedLevel(resources) == 0)
        {
            table.Note($"{Name}: no shipped levels beside the bench, nothing measured.");
            return;
        }
        int from = LevelRemixer.LastShippedLevel(resources) + 1;
        // Warm-up: the first remix compiles the code the others run.
        for (int i = 0; i < 20; i++) LevelRemixer.TryRemix(from + i, resources, out _);
        var samples = new double[Count];
        for (int i = 0; i < Count; i++) samples[i] = Time(resources, from + i * 7);
        int slowest = 0;
        for (int i = 1; i < Count; i++)
            if (samples[i] > samples[slowest]) slowest = i;
        // A slow one-off (the machine busy elsewhere, a collection) or a slow level: the slowest made again five times.
        var again = new double[5];
        for (int i = 0; i < again.Length; i++) again[i] = Time(resources, from + slowest * 7);
        Array.Sort(again);
        double worst = samples[slowest];
        Array.Sort(samples);
        table.Add(new BenchResult(Name, $"making one of {Count} remixes from level {from} (median)", $"{samples[Count / 2]:N2} ms", "", "", "<= 20 ms", samples[Count / 2] <= 20));
        table.Add(new BenchResult(Name, $"the slowest of them, level {from + slowest * 7}", $"{worst:N2} ms"));
        table.Add(new BenchResult(Name, $"level {from + slowest * 7} made again (median of 5)", $"{again[2]:N2} ms", "", "", "<= 100 ms", again[2] <= 100));
        table.Note($"{Name}: LevelRemixer.TryRemix on the files beside the bench, every 7th level from {from}, after 20 warm-up remixes.");
    }

    private static double Time(ResourceRegistry resources, int level)
    {
        long start = Stopwatch.GetTimestamp();
        LevelRemixer.TryRemix(level, resources, out _);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
