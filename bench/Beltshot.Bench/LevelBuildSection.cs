using System.Diagnostics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.SceneSetup;

namespace Beltshot.Bench;

/// <summary>The time from a level's text to a built board: parsing, colour indices, cubes cloned and coloured, shooters made.</summary>
internal sealed class LevelBuildSection : IBenchSection
{
    public string Name => "Level build";

    public void Run(ResultTable table)
    {
        Measure(table, 21, runs: 60, targetMilliseconds: 2);
        Measure(table, 100, runs: 12, targetMilliseconds: 40);
        table.Note($"{Name}: BuildBoardFromJson on the game's scene (median of the runs after a warm-up); the old board is cleared between runs, outside the timing.");
    }

    private static void Measure(ResultTable table, int size, int runs, double targetMilliseconds)
    {
        string json = LevelFiles.Square(size);
        var scene = new Scene();
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
        scene.Tick(1f / 60f);
        var samples = new double[runs];
        for (int i = -3; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            using (scene.MakeCurrent()) game.BoardManager.BuildBoardFromJson(json);
            long ticks = Stopwatch.GetTimestamp() - start;
            if (i >= 0) samples[i] = ticks * 1000.0 / Stopwatch.Frequency;
            using (scene.MakeCurrent())
            {
                game.BoardManager.ClearBoard();
                game.Queue.ClearQueue();
            }
            scene.FlushDestroyed();
        }
        Array.Sort(samples);
        double median = samples[runs / 2];
        table.Add(new BenchResult("Level build", $"{size} x {size} board ({size * size:N0} cubes)", $"{median:N2} ms",
            $"fastest {samples[0]:N2} ms", "", $"<= {targetMilliseconds} ms", median <= targetMilliseconds));
    }
}
