using System.Collections.Concurrent;
using Beltshot.LevelTool.Checking;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `verify FILE|FOLDER... [--jobs N]`: the bot plays every level; one line per level, exit code 0 only when
/// every one was won. A file with errors is not played and counts as lost: the game would take a broken
/// file for an empty board and report it won at once.
/// </summary>
public static class VerifyCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--jobs");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count == 0) return Fail(errors, "verify takes level files or folders");
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out string error)) return Fail(errors, error);
        if (!LevelFiles.TryExpand(a.Words, out List<LevelFile> files, out _, out error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");

        LevelOutcome[] outcomes = PlayAll(files, jobs);
        int passed = 0;
        for (int i = 0; i < files.Count; i++)
        {
            output.WriteLine($"{files[i].Path}: {outcomes[i].Describe()}");
            if (outcomes[i].Passed) passed++;
        }
        output.WriteLine($"verify: {passed} of {files.Count} levels won");
        return passed == files.Count ? 0 : 1;
    }

    /// <summary>Checks and plays every file, several at once; the outcomes come in the order of the files.</summary>
    public static LevelOutcome[] PlayAll(IReadOnlyList<LevelFile> files, int jobs)
    {
        var outcomes = new LevelOutcome[files.Count];
        // The biggest boards take longest: start them first, and hand out one file at a time, so that no
        // long game is left to run alone at the end.
        var order = new List<int>(files.Count);
        var sizes = new long[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            order.Add(i);
            sizes[i] = new FileInfo(files[i].Path).Length;
        }
        order.Sort((a, b) => sizes[b].CompareTo(sizes[a]));
        var oneAtATime = Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(oneAtATime, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            LevelReport report = CheckCommand.Read(files[i].Path);
            PlayResult? play = report.HasErrors ? null : BotPlaythrough.Play(File.ReadAllText(files[i].Path), files[i].Level);
            outcomes[i] = new LevelOutcome(report, play);
        });
        return outcomes;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"verify: {message}");
        return 2;
    }
}
