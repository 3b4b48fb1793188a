using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.Game.Records;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `records [FOLDER] --out FILE [--players N] [--jobs N]`: stand-in play records, made while there are no players'
/// own: every level of the folder is played headless by N players, each the player model at a skill drawn from a
/// spread of players (from beginners to good ones), and the game's own recorder writes each attempt to FILE as it
/// would to a player's data folder. Records made so are the model's, not people's: they show that the pipeline from
/// records to `stats --records` and `calibrate --records` works, not how people play.
/// </summary>
public static class RecordsCommand
{
    public const int DefaultPlayers = 60;

    /// <summary>The spread of the stand-in players' skills.</summary>
    public const double LowestSkill = 0.1, HighestSkill = 0.9;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--out", "--players", "--jobs");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count > 1) return Fail(errors, "records takes one folder");
        string folder = a.Words.Count == 1 ? a.Words[0] : "levels";
        if (a.Get("--out") is not { } outPath) return Fail(errors, "records needs --out FILE");
        if (!a.TryGetInt("--players", 1, 100_000, DefaultPlayers, out int players, out string error)) return Fail(errors, error);
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out error)) return Fail(errors, error);
        if (!LevelFiles.TryExpand([folder], out List<LevelFile> files, out _, out error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // Every attempt lands in the one file, however many there are: the game's limit is for a player's folder.
        // A file that cannot be written says so once, here, and fails the command.
        var problems = new MemoryLogSink();
        var file = new PlayRecordFile(outPath, new Logger(problems), maxBytes: long.MaxValue);
        // Every game sees the whole folder, as the game does: a level is a remix only past the last shipped one.
        var texts = files.Select(f => (Path: string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, f.Level), Text: File.ReadAllText(f.Path))).ToArray();
        SceneServices Services()
        {
            var resources = new ResourceRegistry();
            foreach (var (resource, text) in texts) resources.RegisterText(resource, text);
            return new SceneServices { Log = new Logger(), Resources = resources };
        }
        Parallel.For(0, files.Count * players, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            int f = i / players, player = i % players;
            int level = files[f].Level;
            var random = new LevelRandom(DifficultyMeasure.GameSeed(7, level, player));
            double skill = LowestSkill + (HighestSkill - LowestSkill) * random.NextDouble();
            BotRunner.PlayLevel(level, Services(), frameSeconds: DifficultyMeasure.MeasureFrameSeconds,
                human: new HumanSeat(HumanLimits.ForSkill(skill), random.NextUInt64()),
                prepare: game => PlayRecorder.AddTo(game, file));
        });
        if (problems.Entries.Count > 0)
        {
            errors.WriteLine($"records: {problems.Entries[0].Message}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"records: {files.Count * players} attempts of the player model (skills {LowestSkill} to {HighestSkill}) written to {outPath}, {clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"records: {message}");
        return 2;
    }
}
