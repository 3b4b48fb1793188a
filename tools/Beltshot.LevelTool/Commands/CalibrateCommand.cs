using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `calibrate [FOLDER] [--seeds N] [--jobs N]`: writes the remix table FOLDER/art/remix.txt. Every shipped level past
/// the first third is tried as a remix at a few sizes, queue columns and shuffles, from easy to hard; each is measured
/// against the naive player (half the games mirrored, as the game mirrors half its remixes) and kept when the bot wins
/// it both ways. The game then remixes a level number from the recipes whose losses lie inside its band.
/// </summary>
public static class CalibrateCommand
{
    public const string TablePath = "art/remix.txt";

    private const string Header =
        """
        # The remix table: how the levels past the shipped ones are made, one recipe a line, as measured by
        #   dotnet tools/Beltshot.LevelTool/bin/Release/net10.0/Beltshot.LevelTool.dll calibrate levels
        # which rewrites this file; rerun it after the shipped levels or the game's rules change.
        #
        #   recipe SOURCE SIZE COLUMNS DIFFICULTY SHOTS SEED LOSSES/GAMES
        # The board of shipped level SOURCE at SIZE times its size, built with those queue columns, shuffle, shot limit
        # and shuffle seed; the naive player lost LOSSES of GAMES (half of them mirrored). The game picks, for a level
        # number, among the recipes whose 95% interval lies inside that number's band on the curve (curve.txt).

        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--seeds", "--jobs", "--records", "--model-seeds", "--min-attempts", "--out");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count > 1) return Fail(errors, "calibrate takes one folder");
        string folder = a.Words.Count == 1 ? a.Words[0] : "levels";
        if (!Directory.Exists(folder)) return Fail(errors, $"{folder}: no such folder");
        // With play records it fits the map from the tool's figures to players' pass rates instead.
        if (a.GetAll("--records").Count > 0) return RecordsCalibration.Run(folder, a, output, errors);
        if (a.Get("--model-seeds") is not null || a.Get("--min-attempts") is not null || a.Get("--out") is not null)
            return Fail(errors, "--model-seeds, --min-attempts and --out go with --records");
        if (!a.TryGetInt("--seeds", 2, 100_000, DifficultyMeasure.DefaultSeeds, out int seeds, out string error)) return Fail(errors, error);
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out error)) return Fail(errors, error);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        ResourceRegistry resources = NaiveMeasure.GameResources(folder);
        int last = LevelRemixer.LastShippedLevel(resources);
        if (last == 0) return Fail(errors, $"{folder}: no shipped levels (1.json, 2.json, ...)");

        // The candidates, each built plain and mirrored; boards that come out the same as an earlier one are left out.
        var candidates = new List<(RemixRecipe Recipe, string Plain, string Mirrored)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int source = last / 3 + 1; source <= last; source++)
        {
            int c = LevelRemixer.ColumnsOf(source, resources);
            if (c == 0) continue;
            int k = 0;
            foreach (RemixRecipe recipe in Ladder(source, c))
            {
                RemixRecipe r = recipe with { Seed = source * 10 + k++ };
                if (!LevelRemixer.TryMake(r, resources, null, false, new LevelRandom(1), out string plain)
                    || !LevelRemixer.TryMake(r, resources, null, true, new LevelRandom(1), out string mirrored)
                    || !seen.Add(plain)) continue;
                candidates.Add((r, plain, mirrored));
            }
        }

        // Each board is played as a number of its own far past any level, so its naive games have seeds of their own.
        int half = seeds / 2;
        var items = new List<(int, Func<SceneServices>)>();
        var lengths = new List<long>();
        for (int i = 0; i < candidates.Count; i++)
        {
            int number = 100_000 + 2 * i;
            items.Add((number, ServicesFor(number, candidates[i].Plain)));
            items.Add((number + 1, ServicesFor(number + 1, candidates[i].Mirrored)));
            lengths.Add(candidates[i].Plain.Length);
            lengths.Add(candidates[i].Mirrored.Length);
        }
        LevelDifficulty[] measured = DifficultyMeasure.Measure(items, half, jobs: jobs, cost: i => lengths[i]);
        var won = new bool[items.Count];
        Parallel.For(0, items.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (number, services) = items[i];
            won[i] = BotRunner.PlayLevel(number, services()).Won;
        });

        var kept = new List<RemixRecipe>();
        for (int i = 0; i < candidates.Count; i++)
        {
            RemixRecipe r = candidates[i].Recipe with { Losses = measured[2 * i].Losses + measured[2 * i + 1].Losses, Games = 2 * half };
            bool botWins = won[2 * i] && won[2 * i + 1];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Source} size={r.Size} columns={r.Columns} difficulty={r.Difficulty} shots={r.Shots}: naive losses {r.Share:P0}{(botWins ? "" : ", the bot loses: left out")}"));
            if (botWins) kept.Add(r);
        }
        string path = Path.Combine(folder, TablePath);
        File.WriteAllText(path, RemixTable.Write(kept, Header));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"calibrate: {kept.Count} of {candidates.Count} recipes written to {path}, {2 * half} naive games each, {clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    /// <summary>From easy to hard: small boards and few columns in order of reach, then bigger, wider and shuffled ones.</summary>
    private static IEnumerable<RemixRecipe> Ladder(int source, int columns)
    {
        yield return new RemixRecipe(source, 0.8, 2, 0.1, 25, 0);
        yield return new RemixRecipe(source, 1, Math.Min(columns, 3), 0.1, 25, 0);
        yield return new RemixRecipe(source, 1, columns, 1, 30, 0);
        yield return new RemixRecipe(source, 1.2, columns, 1, 30, 0);
        yield return new RemixRecipe(source, 1, Math.Min(columns + 1, BuildSettings.MaxColumns), 1, 30, 0);
        yield return new RemixRecipe(source, 1.2, Math.Min(columns + 1, BuildSettings.MaxColumns), 0.7, 30, 0);
        yield return new RemixRecipe(source, 1.4, BuildSettings.MaxColumns, 1, 40, 0);
    }

    private static Func<SceneServices> ServicesFor(int number, string json) => () =>
    {
        var r = new ResourceRegistry();
        r.RegisterText(LevelPath(number), json);
        return new SceneServices { Log = new Logger(), Resources = r };
    };

    private static string LevelPath(int level) =>
        string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level);

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"calibrate: {message}");
        return 2;
    }
}
