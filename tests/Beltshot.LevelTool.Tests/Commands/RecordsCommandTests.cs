/*
 * Runs the level commands against a temporary level folder and checks their exit codes and printed
 * text. Two tests append records through PlayRecordFile with chosen passes and attempts, so the
 * expected rates can be worked out by hand; two others let RecordsCommand do the writing. The
 * check test uses no records and plants a ready-made fit file instead. Each test builds its own
 * folder, and where a second command follows, it reads what the first step left there.
 */
using Beltshot.LevelTool.Commands;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Commands;

/// <summary>Play records through the commands: `records` writes them, `stats`, `calibrate` and `check` read them and the fit.</summary>
public sealed class RecordsCommandTests : CommandTest
{
    /// <summary>
    /// The levels share one board that both predictors pass every time, so the differences between
    /// rows come from the records alone. The attempt counts sit on both sides of the 30 needed to
    /// count: 40 and 40 above, 5 below.
    /// </summary>
    [Fact]
    public void StatsSetsTheRecordsPassRatesBesideThePredictionsAndFitsThem()
    {
        using var folder = new TempFolder();
        for (int n = 1; n <= 3; n++) folder.Write($"{n}.json", Winnable);
        folder.Write("art/curve.txt", "plain 1 0 0.3\n");
        string records = System.IO.Path.Combine(folder.Path, "records.txt");
        var file = new Beltshot.Game.Records.PlayRecordFile(records);
        // Level 1: 30 of 40 passed, level 2: 20 of 40, level 3: 4 of 5 (too few to count); a remix and a damaged line besides.
        foreach (var (level, passes, attempts) in new[] { (1, 30, 40), (2, 20, 40), (3, 4, 5) })
            for (int i = 0; i < attempts; i++)
                file.Append(new Beltshot.Game.Records.PlayRecord(level, false, i < passes ? Beltshot.Game.Records.AttemptOutcome.Won : Beltshot.Game.Records.AttemptOutcome.Lost, 5, 12, 2, 5, 0, 5));
        // A remix win under level 2's number must not reach the shipped level's row. If it did,
        // the row would show 41 attempts and 51 % (21 of 41) instead of 40 and 50 %.
        file.Append(new Beltshot.Game.Records.PlayRecord(2, true, Beltshot.Game.Records.AttemptOutcome.Won, 5, 12, 2, 5, 0, 5));
        // Written as raw text because the recorder itself would write a readable line. It has to
        // show up in the dropped count and not as another attempt of level 1.
        File.AppendAllText(records, "level=1 remix=0 outcome=won taps=5 seconds=12.0 slots=2/5 boosters=0 lives=5 check=00000000\n");

        (int code, string output) = Run(StatsCommand.Run, folder.Path, "--seeds", "3", "--model-seeds", "2", "--records", records);

        Assert.Equal(0, code);
        Assert.Contains("| 1 | 40 | 75 % | 60 % to 86 % | 100 % | 100 % |", output);
        Assert.Contains("| 2 | 40 | 50 % | 35 % to 65 % | 100 % | 100 % |", output);
        // Level 3 is still listed with its own rate and a wide range, although five attempts are
        // too few for the error figures further down.
        Assert.Contains("| 3 | 5 | 80 % | 38 % to 96 % | 100 % | 100 % |", output);
        // 85 is 40 + 40 + 5, so neither the remix nor the damaged line is in it.
        Assert.Contains("stats: 85 records (1 damaged lines dropped); 2 of 3 levels have at least 30 attempts (a pass rate then within about ±0.18), and only they count below", output);
        // Every level is predicted to pass always: the error is the mean shortfall, and ranks with no spread say nothing.
        Assert.Contains("stats: naive prediction: mean absolute error 0.375, Spearman n/a (too few levels to mean much: 10 at least)", output);
        // Levels 1 and 2 fall short of the predicted 100 % by 0.25 and 0.50, which averages 0.375.
        // Counting level 3's 0.20 as well would give about 0.317, so this figure also proves that
        // level is left out.
        Assert.Contains("stats: model prediction: mean absolute error 0.375, Spearman n/a (too few levels to mean much: 10 at least)", output);
        // This correlation compares against the curve and not the records, so it spans all three
        // levels, including the one with too few attempts.
        Assert.Contains("stats: rank correlation with the band centres over 3 levels", output);
    }

    /// <summary>
    /// The same folder is checked twice, before and after the fit file appears. The clean first run
    /// shows that the later warning comes from the fit and not from the board or the curve.
    /// </summary>
    [Fact]
    public void CheckWarnsOnThePredictedPassRateOnceAFitFromRecordsExists()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("art/curve.txt", "teaching 1 0 0.05\nplain 2 0 0.05\n");
        (int code, string output) = Run(CheckCommand.Run, folder.Path, "--seeds", "2");
        Assert.Equal(0, code);
        Assert.Contains("check: 1 files, 0 errors, 0 warnings", output);

        // A fit that says hardly anyone passes whatever the naive player does.
        folder.Write("art/pass-fit.txt", new Beltshot.LevelTool.Playing.PassFit("naive", -5, 0, 0.05, 10, 30).Write());
        (code, output) = Run(CheckCommand.Run, folder.Path, "--seeds", "2");

        // The slope is 0, so the pass rate is 1 / (1 + e^5), about 0.7 %, whatever the figure;
        // that is the 99 % losses in the text, far outside 0 % to 5 % even with the 0.05 error
        // allowed. The exit code stays 0 because a warning does not fail the command.
        Assert.Equal(0, code);
        Assert.Contains("1.json: warning: predicted players' losses 99 % (the records' fit of naive, within 0.05 on levels left out) lie outside the band 0 % to 5 % of a teaching level", output);
    }

    /// <summary>
    /// Each level gets 27 wins and 3 attempts that were left, 30 in all. The expected 0.9 therefore
    /// holds only if leaving a level counts as an attempt that was not passed.
    /// </summary>
    [Fact]
    public void CalibrateWithRecordsWritesTheFitThatPredictsHeldOutLevelsBest()
    {
        using var folder = new TempFolder();
        for (int n = 1; n <= 3; n++) folder.Write($"{n}.json", Winnable);
        string records = System.IO.Path.Combine(folder.Path, "records.txt");
        var file = new Beltshot.Game.Records.PlayRecordFile(records);
        for (int level = 1; level <= 3; level++)
            for (int i = 0; i < 30; i++)
                file.Append(new Beltshot.Game.Records.PlayRecord(level, false, i < 27 ? Beltshot.Game.Records.AttemptOutcome.Won : Beltshot.Game.Records.AttemptOutcome.Left, 5, 12, 2, 5, 0, 5));

        (int code, string output) = Run(CalibrateCommand.Run, folder.Path, "--records", records, "--seeds", "2", "--model-seeds", "2");

        // Three levels with 30 attempts each are just enough: the fit needs three levels, and 30
        // attempts pass the threshold used when none is given.
        Assert.Equal(0, code);
        Assert.True(Beltshot.LevelTool.Playing.PassFit.TryRead(File.ReadAllText(System.IO.Path.Combine(folder.Path, "art/pass-fit.txt")), out var fit, out string error), error);
        // Every level passes 90% of the time and every figure is the same: the fit is that rate, held-out error all but nil.
        Assert.Equal(0.9, fit!.PassRate(0), 3);
        Assert.True(fit.HeldOutError < 0.001);
        Assert.Contains($"calibrate: the {fit.Figure} fit predicts a left-out level's pass rate within 0.000", output);

        (code, output) = Run(CalibrateCommand.Run, folder.Path, "--records", records, "--min-attempts", "31");
        // One attempt more than any level has removes all three levels, and the command ends with
        // 2 instead of fitting to nothing.
        Assert.Equal(2, code);
        Assert.Contains("only 0 levels have 31 attempts or more in the records; a fit needs 3 at least", output);
    }

    /// <summary>
    /// Covers the whole round trip: the model plays, the command writes the file, and stats has to
    /// read back the same number of attempts under the right levels.
    /// </summary>
    [Fact]
    public void RecordsMadeByThePlayerModelThroughTheGamesRecorderReadBackForEveryLevel()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);
        string records = System.IO.Path.Combine(folder.Path, "records.txt");

        (int code, string output) = Run(RecordsCommand.Run, folder.Path, "--out", records, "--players", "3", "--jobs", "2");

        Assert.Equal(0, code);
        // Three players on each of two levels make 6 attempts. The command prints paths with
        // forward slashes, so the expected path is converted to match on Windows.
        Assert.Contains($"records: 6 attempts of the player model (skills 0.1 to 0.9) written to {records.Replace('\\', '/')}", output);
        (code, output) = Run(StatsCommand.Run, folder.Path, "--seeds", "2", "--model-seeds", "2", "--records", records);
        Assert.Equal(0, code);
        // Both are shipped levels of the folder, not remixes, and the model wins this board every time.
        Assert.Contains("| 1 | 3 | 100 % | 44 % to 100 % | 100 % | 100 % |", output);
        Assert.Contains("| 2 | 3 | 100 % | 44 % to 100 % | 100 % | 100 % |", output);
        // Three attempts per level are below 30, so the rows appear but no level counts towards
        // the comparison.
        Assert.Contains("stats: 6 records; 0 of 2 levels have at least 30 attempts", output);
    }

    /// <summary>
    /// The target's parent folder is never created, so the records cannot be stored. The command
    /// must return 1 and must not print its success line as well.
    /// </summary>
    [Fact]
    public void RecordsThatCannotBeWrittenFailTheCommandInsteadOfSayingTheyWereWritten()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        string records = System.IO.Path.Combine(folder.Path, "missing", "records.txt");

        (int code, string output) = Run(RecordsCommand.Run, folder.Path, "--out", records, "--players", "1", "--jobs", "1");

        Assert.Equal(1, code);
        Assert.Contains("records: PlayRecordFile: cannot keep play records in", output);
        Assert.DoesNotContain("written to", output);
    }
}
