using System.Diagnostics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Setup;

namespace Beltshot.Bench;

/// <summary>The time from a level's text to a built board: parsing, colour indices, cubes cloned and coloured, shooters made.</summary>
internal sealed class LevelBuildSection : IBenchSection
{
    // On a slow machine the JIT settles on its final code for a build only after a few seconds of builds; timing
    // earlier measures how far the JIT has got more than the build.
    private const double WarmUpSeconds = 3;
    private const int MinWarmUpRuns = 3;

    public string Name => "Level build";

    public void Run(ResultTable table)
    {
        Measure(table, 21, runs: 60, targetMilliseconds: 2);
        Measure(table, 100, runs: 25, targetMilliseconds: 40);
        table.Note($"{Name}: BuildBoardFromJson on the game's scene (median of the runs after {WarmUpSeconds} s of warm-up builds); the old board is cleared between runs, outside the timing.");
    }

    private static void Measure(ResultTable table, int size, int runs, double targetMilliseconds)
    {
        string json = LevelFiles.Square(size);
        var scene = new Scene();
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
        scene.Tick(1f / 60f);
        long warmUpEnd = Stopwatch.GetTimestamp() + (long)(WarmUpSeconds * Stopwatch.Frequency);
        for (int i = 0; i < MinWarmUpRuns || Stopwatch.GetTimestamp() < warmUpEnd; i++) Build(scene, game, json);
        var samples = new double[runs];
        for (int i = 0; i < runs; i++) samples[i] = Build(scene, game, json);
        Array.Sort(samples);
        double median = samples[runs / 2];
        table.Add(new BenchResult("Level build", $"{size} x {size} board ({size * size:N0} cubes)", $"{median:N2} ms",
            $"fastest {samples[0]:N2} ms", "", $"<= {targetMilliseconds} ms", median <= targetMilliseconds));
    }

    /// <summary>One timed build, then the board cleared outside the timing; milliseconds.</summary>
    private static double Build(Scene scene, GameScene game, string json)
    {
        long start = Stopwatch.GetTimestamp();
        using (scene.MakeCurrent()) game.BoardManager.BuildBoardFromJson(json);
        long ticks = Stopwatch.GetTimestamp() - start;
        using (scene.MakeCurrent())
        {
            game.BoardManager.ClearBoard();
            game.Queue.ClearQueue();
        }
        scene.FlushDestroyed();
        return ticks * 1000.0 / Stopwatch.Frequency;
    }
}
