using System.Collections.Concurrent;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Bot;

/// <summary>
/// Measures how hard levels are: the naive player plays each one once per seed, every game in a scene of its
/// own, all of them spread over the machine's cores. The same base seed gives the same figures.
/// </summary>
public static class DifficultyMeasure
{
    public const int DefaultSeeds = 200;

    /// <summary>
    /// The frame time of the measure's games: coarser than the bot runner's, for speed; the shares it gives agree
    /// with those at 60 frames a second within their intervals.
    /// </summary>
    public const float MeasureFrameSeconds = 1f / 30f;

    /// <summary>Plays <paramref name="seeds"/> naive games of every level; <paramref name="servicesFor"/> gives a fresh scene's services for a level.</summary>
    public static LevelDifficulty[] Measure(IReadOnlyList<int> levels, Func<int, SceneServices> servicesFor, int seeds = DefaultSeeds,
        ulong baseSeed = 1, int jobs = 0, float frameSeconds = MeasureFrameSeconds)
    {
        var items = new (int, Func<SceneServices>)[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            int level = levels[i];
            items[i] = (level, () => servicesFor(level));
        }
        return Measure(items, seeds, baseSeed, jobs, frameSeconds);
    }

    /// <summary>As above, for levels that each bring their own scene services (several files played as one number).</summary>
    /// <param name="cost">How long the games of the level at an index take, roughly (for example its file's length); longest first.</param>
    /// <param name="human">Plays the player model with these limits instead of the naive player.</param>
    public static LevelDifficulty[] Measure(IReadOnlyList<(int Level, Func<SceneServices> Services)> levels, int seeds = DefaultSeeds,
        ulong baseSeed = 1, int jobs = 0, float frameSeconds = MeasureFrameSeconds, Func<int, long>? cost = null, HumanLimits? human = null)
    {
        BotResult[] results = PlayGames(levels, seeds, baseSeed, jobs, frameSeconds, cost, human);
        var measured = new LevelDifficulty[levels.Count];
        for (int l = 0; l < levels.Count; l++)
        {
            int losses = 0;
            double taps = 0, seconds = 0;
            for (int s = 0; s < seeds; s++)
            {
                BotResult r = results[l * seeds + s];
                if (!r.Won) losses++;
                taps += r.Taps;
                seconds += r.GameSeconds;
            }
            measured[l] = new LevelDifficulty(levels[l].Level, seeds, losses, taps / seeds, seconds / seeds);
        }
        return measured;
    }

    /// <summary>
    /// Every game of every level, <paramref name="seeds"/> a level, the level at index l holding results l × seeds
    /// onwards: the naive player's, or the player model's with <paramref name="human"/>.
    /// </summary>
    public static BotResult[] PlayGames(IReadOnlyList<(int Level, Func<SceneServices> Services)> levels, int seeds = DefaultSeeds,
        ulong baseSeed = 1, int jobs = 0, float frameSeconds = MeasureFrameSeconds, Func<int, long>? cost = null, HumanLimits? human = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        var results = new BotResult[levels.Count * seeds];
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Environment.ProcessorCount };
        // The games of the costliest levels go first and every game is handed out alone, so that no long game is
        // left running by itself at the end.
        var order = new int[results.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        if (cost is not null)
        {
            var weight = new long[levels.Count];
            for (int l = 0; l < levels.Count; l++) weight[l] = cost(l);
            Array.Sort(order, (a, b) => a / seeds == b / seeds ? a.CompareTo(b) : weight[b / seeds] != weight[a / seeds] ? weight[b / seeds].CompareTo(weight[a / seeds]) : a.CompareTo(b));
        }
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), options, i =>
        {
            var (level, services) = levels[i / seeds];
            ulong seed = GameSeed(baseSeed, level, i % seeds);
            results[i] = human is { } limits
                ? BotRunner.PlayLevel(level, services(), frameSeconds: frameSeconds, human: new HumanSeat(limits, seed))
                : BotRunner.PlayLevel(level, services(), seed, frameSeconds);
        });
        return results;
    }

    /// <summary>The naive player's seed for one game: fixed by the base seed, the level and the game's number.</summary>
    public static ulong GameSeed(ulong baseSeed, int level, int game) =>
        LevelRandom.Mix(LevelRandom.Mix(baseSeed, (ulong)level), (ulong)game);

    /// <summary>The Wilson score interval of <paramref name="hits"/> in <paramref name="n"/> at <paramref name="z"/> (1.96: 95%).</summary>
    public static (double Low, double High) Wilson(int hits, int n, double z = 1.96) => DifficultyBand.Wilson(hits, n, z);
}
