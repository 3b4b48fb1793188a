using System.Globalization;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Building;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `stats [FOLDER] [--jobs N]`: a table of the levels for a look at the curve: size, colours, cubes, shooters,
/// queue columns, and the bot's game. Names come from the level list art/levels.txt in the folder, if any.
/// </summary>
public static class StatsCommand
{
    public const string ManifestPath = "art/levels.txt";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--jobs");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count > 1) return Fail(errors, "stats takes one folder");
        string folder = a.Words.Count == 1 ? a.Words[0] : "levels";
        if (!Directory.Exists(folder)) return Fail(errors, $"{folder}: no such folder");
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out string error)) return Fail(errors, error);
        if (!LevelFiles.TryExpand([folder], out List<LevelFile> files, out _, out error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");
        Dictionary<int, string> names = Manifest.ReadNames(Path.Combine(folder, ManifestPath));

        LevelOutcome[] outcomes = VerifyCommand.PlayAll(files, jobs);
        output.WriteLine("| level | name | size | colours | cubes | shooters | columns | bot | clicks | seconds | most slots |");
        output.WriteLine("|---:|---|---:|---:|---:|---:|---:|---|---:|---:|---:|");
        int passed = 0;
        for (int i = 0; i < files.Count; i++)
        {
            var r = outcomes[i].Report;
            var play = outcomes[i].Play;
            string level = LevelFiles.NumberOf(files[i].Path)?.ToString(CultureInfo.InvariantCulture) ?? Path.GetFileName(files[i].Path);
            string name = names.GetValueOrDefault(files[i].Level, "");
            string bot = play is null ? "invalid" : play.Passed ? "won" : play.Won ? "won with errors" : "lost";
            if (outcomes[i].Passed) passed++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {name} | {r.Width}x{r.Height} | {r.Colors} | {r.Cubes} | {r.Shooters} | {r.ColumnLimit} | {bot} | {play?.Clicks} | {play?.GameSeconds:0} | {play?.MostSlotsHeld} |"));
        }
        output.WriteLine($"stats: {files.Count} levels, {passed} won by the bot");
        return 0;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"stats: {message}");
        return 2;
    }
}
