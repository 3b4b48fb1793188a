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
        for (int i = 0; i < Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            LevelRemixer.TryRemix(from + i * 7, resources, out _);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        table.Add(new BenchResult(Name, $"making one of {Count} remixes from level {from} (median)", $"{samples[Count / 2]:N2} ms", "", "", "<= 20 ms", samples[Count / 2] <= 20));
        table.Add(new BenchResult(Name, "the slowest of them", $"{samples[^1]:N2} ms", "", "", "<= 100 ms", samples[^1] <= 100));
        table.Note($"{Name}: LevelRemixer.TryRemix on the files beside the bench, every 7th level from {from}, after 20 warm-up remixes.");
    }
}
