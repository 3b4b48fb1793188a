/*
 * Runs the level tool's commands in process on small levels in a temporary folder, and checks the
 * exit code, the printed text and the files written. Code 0 means success, even with warnings; 1
 * means that a level failed or a file could not be written; 2 means that the arguments or the
 * input could not be used. Several tests chain commands through files: build feeds verify,
 * calibrate writes the remix table for stats, and records writes the play records that stats reads
 * back. Their order within a test therefore matters.
 */
using Beltshot.LevelTool.Commands;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Commands;

public class CommandTests
{
    // A 3 x 3 board of red and green that the bot clears in a few clicks.
    private const string Winnable = """
        {"width":3,"height":3,"ColumnLimit":2,
         "cells":[{"row":0,"col":0,"color":"#E8334AFF"},{"row":0,"col":1,"color":"#E8334AFF"},{"row":0,"col":2,"color":"#E8334AFF"},
                  {"row":1,"col":1,"color":"#4CAF50FF"},{"row":2,"col":1,"color":"#4CAF50FF"}],
         "followers":[{"index":0,"color":"#E8334AFF","num":3},{"index":1,"color":"#4CAF50FF","num":2}]}
        """;

    // The game would build no board from it and count the level won at once.
    private const string NoCubes = """{"width":3,"height":3,"ColumnLimit":2,"cells":[],"followers":[]}""";

    /// <summary>
    /// Takes the command's Run method itself, so no process is started and the exit code is simply
    /// the return value.
    /// </summary>
    private static (int Code, string Output) Run(Func<IReadOnlyList<string>, TextWriter, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        // Both writers are the same one, so a test finds ordinary output and error messages in one
        // text, in the order they were written.
        int code = command(args, output, output);
        // Backslashes become slashes, so expected paths can be written one way on every platform.
        // A path taken from Path.Combine needs the same replacement before it is compared with
        // this text.
        return (code, output.ToString().Replace('\\', '/'));
    }

    [Fact]
    public void VerifyPlaysEveryLevelOfAFolderAndSucceedsWhenAllAreWon()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);

        (int code, string output) = Run(VerifyCommand.Run, folder.Path, "--jobs", "2");

        Assert.Equal(0, code);
        // Clicks, seconds and slots are matched only by their form, so a change in how the bot
        // plays does not break the test as long as it wins.
        Assert.Matches(@"/1\.json: won, \d+ clicks, \d+\.\d s, most slots held \d of 5\n", output);
        // Carriage returns are removed because the writer ends lines in the platform's way.
        Assert.EndsWith("verify: 2 of 2 levels won\n", output.Replace("\r", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void VerifyDoesNotPlayABrokenFileAndCountsItAsLost()
    {
        using var folder = new TempFolder();
        string good = folder.Write("1.json", Winnable);
        string broken = folder.Write("broken.json", NoCubes);

        (int code, string output) = Run(VerifyCommand.Run, good, broken);

        // One won level does not make up for the broken one: the file is never played, still
        // counts among the 2, and turns the exit code to 1.
        Assert.Equal(1, code);
        Assert.Contains("broken.json: not played: error: there are no cubes: the level would be won at once", output);
        Assert.Contains("verify: 1 of 2 levels won", output);
    }

    [Fact]
    public void VerifyFailsALevelTheBotCannotWin()
    {
        // Six shooters of a colour no cube has stand in front of the red one in the only column: they fill
        // the waiting row with shots that can never be fired, and the red cubes stay.
        const string blocked = """
            {"width":2,"height":1,"ColumnLimit":1,
             "cells":[{"row":0,"col":0,"color":"#E8334AFF"},{"row":0,"col":1,"color":"#E8334AFF"}],
             "followers":[{"color":"#123456FF","num":1},{"color":"#123456FF","num":1},{"color":"#123456FF","num":1},
                          {"color":"#123456FF","num":1},{"color":"#123456FF","num":1},{"color":"#123456FF","num":1},
                          {"color":"#E8334AFF","num":2}]}
            """;
        using var folder = new TempFolder();
        // The waiting row has five slots, one fewer than the six shooters that stand before the
        // red one.
        string file = folder.Write("7.json", blocked);

        (int code, string output) = Run(VerifyCommand.Run, file);

        Assert.Equal(1, code);
        // The word lost with a click count shows that the level was really played; a file refused
        // beforehand would say not played.
        Assert.Matches(@"7\.json: lost, \d+ clicks", output);
    }

    [Fact]
    public void CheckReportsEveryFindingAndAGapInTheLevelNumbers()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("3.json", NoCubes);

        (int code, string output) = Run(CheckCommand.Run, folder.Path);

        Assert.Equal(1, code);
        // The five cubes are three red and two green, and the two shooters carry exactly 3 and 2
        // shots.
        Assert.Contains("/1.json: ok (3 x 3, 2 colours, 5 cubes, 2 shooters)", output);
        Assert.Contains("/3.json: error: there are no cubes", output);
        Assert.Contains(": there is no level 2; the game would give it an empty board, won at once", output);
        // Level 3 adds one error for having no cubes, and the gap at number 2 adds the other.
        Assert.Contains("check: 2 files, 2 errors, 0 warnings", output);
    }

    [Fact]
    public void CheckSucceedsOnSoundFilesAndRefusesAMissingPath()
    {
        using var folder = new TempFolder();
        string file = folder.Write("1.json", Winnable);
        Assert.Equal(0, Run(CheckCommand.Run, file).Code);

        (int code, string output) = Run(CheckCommand.Run, Path.Combine(folder.Path, "nothing-here"));
        // Code 2 sets a path that cannot be read apart from code 1, which reports errors found in
        // levels.
        Assert.Equal(2, code);
        Assert.Contains("nothing-here: no such file or folder", output);
    }

    [Fact]
    public void BuildRebuildsTheLevelsOfALevelListFromPicturesAndTheirPalette()
    {
        using var folder = new TempFolder();
        folder.Write("art/palette.txt", "1 = #E8334A red\n2 = #4CAF50 green\n");
        folder.Write("art/flag.txt", "R = 1\nG = 2\n\nRRG\nRGG\n");
        // The PNG stands for a picture with a hole: its top right pixel has alpha 0. Read from the
        // bottom up, the full lower line becomes row 0 and the single red pixel above it row 1,
        // column 0.
        File.WriteAllBytes(Path.Combine(folder.Path, "art", "mark.png"), Png.Encode([[0xE8334AFF, 0x00000000], [0xE8334AFF, 0xE8334AFF]]));
        // Each line gives a level number, a picture and options. The number names the output, so
        // flag.txt becomes 1.json in the folder above art. The second line sets no shots and
        // relies on the default.
        string list = folder.Write("art/levels.txt", "# two levels\n1 flag.txt columns=2 shots=2\n2 mark.png columns=1\n");

        (int code, string output) = Run(BuildCommand.Run, "--manifest", list);

        Assert.Equal(0, code);
        BuiltLevel flag = BuiltLevel.Parse(File.ReadAllText(Path.Combine(folder.Path, "1.json")));
        Assert.Equal((3, 2, 2), (flag.Width, flag.Height, flag.ColumnLimit));
        Assert.Equal((3, 3), (flag.ShotsOf("#E8334AFF"), flag.ShotsOf("#4CAF50FF")));
        // With shots=2 the three shots of each colour need at least two shooters, and none may be
        // empty.
        Assert.All(flag.Shooters, s => Assert.InRange(s.Num, 1, 2));
        BuiltLevel mark = BuiltLevel.Parse(File.ReadAllText(Path.Combine(folder.Path, "2.json")));
        Assert.Equal([(0, 0, "#E8334AFF"), (0, 1, "#E8334AFF"), (1, 0, "#E8334AFF")], mark.Cells);
        Assert.Contains("2.json: 2 x 2, 1 colours, 3 cubes, 1 shooters in 1 columns", output);
        // The built levels must also be winnable: verify returns 0 only if the bot wins both.
        Assert.Equal(0, Run(VerifyCommand.Run, folder.Path).Code);
    }

    /// <summary>
    /// The cases cover a missing --out, a number out of range, a picture that does not exist and an
    /// unknown option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pic.txt" }, "build: build needs --out FILE")]
    [InlineData(new[] { "pic.txt", "--out", "x.json", "--columns", "7" }, "build: columns must be 1 to 5, not 7")]
    [InlineData(new[] { "missing.txt", "--out", "x.json" }, "build: missing.txt: no such file")]
    [InlineData(new[] { "pic.txt", "--out", "x.json", "--colour", "red" }, "build: unknown option --colour")]
    public void BuildRefusesWhatItCannotUse(string[] args, string expected)
    {
        using var folder = new TempFolder();
        folder.Write("pic.txt", "R = #E8334A\n\nR\n");
        // File names are made absolute so that the command reads and writes in the temporary
        // folder and not in the working directory; options and numbers pass unchanged.
        string[] inFolder = [.. args.Select(a => a.EndsWith(".txt", StringComparison.Ordinal) || a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(folder.Path, a) : a)];

        (int code, string output) = Run(BuildCommand.Run, inFolder);

        Assert.Equal(2, code);
        // The replacement changes only the missing.txt case, where the command prints the whole
        // path with forward slashes; the other expected texts stay as they are.
        Assert.StartsWith(expected.Replace("missing.txt", Path.Combine(folder.Path, "missing.txt").Replace('\\', '/')), output, StringComparison.Ordinal);
    }

    [Fact]
    public void CheckWarnsAboutALevelOutsideItsBand()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);
        // Level 1 is held to nearly no losses and passes; level 2 is a spike that must be lost half the time.
        folder.Write("art/curve.txt", "teaching 1 0 0.05\nplain 2 0 0.05\nspike 2 10 2 0.5 1\n");

        (int code, string output) = Run(CheckCommand.Run, folder.Path, "--seeds", "4");

        Assert.Equal(0, code);
        // Level 1 is the same board with the same zero losses, which lie inside the teaching band
        // of 0 to 5 %, so the band alone makes the difference.
        Assert.DoesNotContain("1.json: warning", output);
        // Four games without a loss put the upper end of the 95% interval at 49 %, which leaves
        // the whole interval below the band's 50 %.
        Assert.Contains("2.json: warning: naive losses 0 % (95% 0 % to 49 %) lie outside the band 50 % to 100 % of a spike level", output);
        Assert.Contains("check: 2 files, 0 errors, 1 warnings", output);
    }

    [Fact]
    public void StatsMeasuresTheNaivePlayerAndDrawsTheCurve()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("art/curve.txt", "teaching 1 0 0.05\nplain 2 0 0.05\n");
        string png = System.IO.Path.Combine(folder.Path, "curve.png");

        (int code, string output) = Run(StatsCommand.Run, folder.Path, "--seeds", "3", "--plot", png);

        Assert.Equal(0, code);
        // The model never loses this board: its best runs fill at most two of the five waiting slots.
        Assert.Matches(@"\| 1 \| +\| 3x3 \| 2 \| 5 \| 2 \| 2 \| 0 % \| 0 % to 56 % \| teaching 0 % to 5 % \| 0 % \| 0 % \| 0 % \| 0\.[0-4]0 \| won \| \d of 5 free \| \d+ \| \d+ \|", output);
        // The first eight bytes are the signature that opens every PNG file, which shows the kind
        // of file without decoding the image.
        byte[] head = File.ReadAllBytes(png)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, head);
    }

    [Fact]
    public void CalibrateWritesTheRemixTableThatTheRemixesPastTheShippedLevelsAreMadeFrom()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);
        folder.Write("3.json", Winnable);
        folder.Write("art/curve.txt", "plain 1 0 0.3\n");

        (int code, string output) = Run(CalibrateCommand.Run, folder.Path, "--seeds", "4");

        Assert.Equal(0, code);
        // The table is read back with the game's own parser, so the test fails if the tool writes
        // a form the game cannot read.
        Assert.True(Beltshot.Game.Levels.RemixTable.TryParse(File.ReadAllText(System.IO.Path.Combine(folder.Path, "art/remix.txt")), out var table, out string error), error);
        // The first third of the shipped levels is left to the early curve; every recipe was played four times.
        Assert.NotEmpty(table.Recipes);
        // With three shipped levels the first third is level 1, so recipes may come only from 2
        // and 3. Games equals the 4 given as --seeds.
        Assert.All(table.Recipes, r => Assert.True(r.Source >= 2 && r.Games == 4, r.ToString()));
        // The count is taken from the table, since the number of recipes kept is not fixed here.
        Assert.Contains($"calibrate: {table.Recipes.Count} of ", output);

        (code, output) = Run(StatsCommand.Run, folder.Path, "--remix", "4-8/2", "--seeds", "4");

        Assert.Equal(0, code);
        Assert.Matches(@"\| 6 \| 0 % \| 0 % to 49 % \| plain 0 % to 30 % \| yes \| won \| \d of 5 free \|", output);
        // The range 4-8/2 runs from 4 to 8 in steps of 2, so it names levels 4, 6 and 8, all past
        // the three shipped ones.
        Assert.Contains("stats: 3 remixed levels, 3 inside their band (plain 3 of 3), 3 won by the bot", output);
        Assert.Contains("stats: making a remix took ", output);
    }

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
        // This win belongs to a remix and must not mix with shipped level 2: its row stays at 40
        // attempts, and the total stays at 40 + 40 + 5 = 85.
        file.Append(new Beltshot.Game.Records.PlayRecord(2, true, Beltshot.Game.Records.AttemptOutcome.Won, 5, 12, 2, 5, 0, 5));
        // This is the one line reported as damaged. If it were counted, level 1 would show 41
        // attempts.
        File.AppendAllText(records, "level=1 remix=0 outcome=won taps=5 seconds=12.0 slots=2/5 boosters=0 lives=5 check=00000000\n");

        (int code, string output) = Run(StatsCommand.Run, folder.Path, "--seeds", "3", "--model-seeds", "2", "--records", records);

        Assert.Equal(0, code);
        // After the level and its attempts come the recorded pass rate, 30 of 40, its 95%
        // interval, and the rates predicted by the naive player and by the model.
        Assert.Contains("| 1 | 40 | 75 % | 60 % to 86 % | 100 % | 100 % |", output);
        Assert.Contains("| 2 | 40 | 50 % | 35 % to 65 % | 100 % | 100 % |", output);
        Assert.Contains("| 3 | 5 | 80 % | 38 % to 96 % | 100 % | 100 % |", output);
        Assert.Contains("stats: 85 records (1 damaged lines dropped); 2 of 3 levels have at least 30 attempts (a pass rate then within about ±0.18), and only they count below", output);
        // Every level is predicted to pass always: the error is the mean shortfall, and ranks with no spread say nothing.
        Assert.Contains("stats: naive prediction: mean absolute error 0.375, Spearman n/a (too few levels to mean much: 10 at least)", output);
        // 0.375 is the mean of 0.25 and 0.50, the gaps between the predicted 100 % and the
        // recorded 75 % and 50 %. Level 3, with only 5 attempts, would have added 0.20 and is left
        // out.
        Assert.Contains("stats: model prediction: mean absolute error 0.375, Spearman n/a (too few levels to mean much: 10 at least)", output);
        // This correlation covers all three levels, including the one with too few attempts.
        Assert.Contains("stats: rank correlation with the band centres over 3 levels", output);
    }

    [Fact]
    public void CheckWarnsOnThePredictedPassRateOnceAFitFromRecordsExists()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("art/curve.txt", "teaching 1 0 0.05\nplain 2 0 0.05\n");
        (int code, string output) = Run(CheckCommand.Run, folder.Path, "--seeds", "2");
        // The first run shows that the level draws no warning without a fit, so the warning in the
        // second run can come only from the file added between them.
        Assert.Equal(0, code);
        Assert.Contains("check: 1 files, 0 errors, 0 warnings", output);

        // A fit that says hardly anyone passes whatever the naive player does.
        folder.Write("art/pass-fit.txt", new Beltshot.LevelTool.Playing.PassFit("naive", -5, 0, 0.05, 10, 30).Write());
        (code, output) = Run(CheckCommand.Run, folder.Path, "--seeds", "2");

        // Even a prediction far outside the band stays a warning and leaves the code at 0.
        Assert.Equal(0, code);
        Assert.Contains("1.json: warning: predicted players' losses 99 % (the records' fit of naive, within 0.05 on levels left out) lie outside the band 0 % to 5 % of a teaching level", output);
    }

    [Fact]
    public void CalibrateWithRecordsWritesTheFitThatPredictsHeldOutLevelsBest()
    {
        using var folder = new TempFolder();
        for (int n = 1; n <= 3; n++) folder.Write($"{n}.json", Winnable);
        string records = System.IO.Path.Combine(folder.Path, "records.txt");
        var file = new Beltshot.Game.Records.PlayRecordFile(records);
        // Each level gets 27 wins and 3 attempts that were left. A left attempt counts as not
        // passed, so the rate is 27 / 30 = 0.9, and 30 attempts are just enough for a level to
        // count.
        for (int level = 1; level <= 3; level++)
            for (int i = 0; i < 30; i++)
                file.Append(new Beltshot.Game.Records.PlayRecord(level, false, i < 27 ? Beltshot.Game.Records.AttemptOutcome.Won : Beltshot.Game.Records.AttemptOutcome.Left, 5, 12, 2, 5, 0, 5));

        (int code, string output) = Run(CalibrateCommand.Run, folder.Path, "--records", records, "--seeds", "2", "--model-seeds", "2");

        Assert.Equal(0, code);
        Assert.True(Beltshot.LevelTool.Playing.PassFit.TryRead(File.ReadAllText(System.IO.Path.Combine(folder.Path, "art/pass-fit.txt")), out var fit, out string error), error);
        // Every level passes 90% of the time and every figure is the same: the fit is that rate, held-out error all but nil.
        Assert.Equal(0.9, fit!.PassRate(0), 3);
        Assert.True(fit.HeldOutError < 0.001);
        // The name of the chosen figure is read from the fit, because the test does not fix which
        // one wins when all of them predict equally well.
        Assert.Contains($"calibrate: the {fit.Figure} fit predicts a left-out level's pass rate within 0.000", output);

        (code, output) = Run(CalibrateCommand.Run, folder.Path, "--records", records, "--min-attempts", "31");
        // A minimum of 31 is one more than any level has, so no level remains where the fit needs
        // three, and the command refuses with code 2.
        Assert.Equal(2, code);
        Assert.Contains("only 0 levels have 31 attempts or more in the records; a fit needs 3 at least", output);
    }

    [Fact]
    public void RecordsMadeByThePlayerModelThroughTheGamesRecorderReadBackForEveryLevel()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);
        string records = System.IO.Path.Combine(folder.Path, "records.txt");

        (int code, string output) = Run(RecordsCommand.Run, folder.Path, "--out", records, "--players", "3", "--jobs", "2");

        Assert.Equal(0, code);
        // Three players on each of two levels make the 6 attempts.
        Assert.Contains($"records: 6 attempts of the player model (skills 0.1 to 0.9) written to {records.Replace('\\', '/')}", output);
        (code, output) = Run(StatsCommand.Run, folder.Path, "--seeds", "2", "--model-seeds", "2", "--records", records);
        Assert.Equal(0, code);
        // Both are shipped levels of the folder, not remixes, and the model wins this board every time.
        Assert.Contains("| 1 | 3 | 100 % | 44 % to 100 % | 100 % | 100 % |", output);
        // Three passes out of three still leave a 95% interval that goes down to 44 %, because so
        // few games prove little.
        Assert.Contains("| 2 | 3 | 100 % | 44 % to 100 % | 100 % | 100 % |", output);
        // With 3 attempts each, both levels stay under the 30 needed to count, although all 6
        // records were read.
        Assert.Contains("stats: 6 records; 0 of 2 levels have at least 30 attempts", output);
    }

    [Fact]
    public void RecordsThatCannotBeWrittenFailTheCommandInsteadOfSayingTheyWereWritten()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        // The folder named missing is never created, so the file cannot be opened for writing.
        string records = System.IO.Path.Combine(folder.Path, "missing", "records.txt");

        (int code, string output) = Run(RecordsCommand.Run, folder.Path, "--out", records, "--players", "1", "--jobs", "1");

        // The arguments were acceptable and only the writing failed, hence code 1 and not 2.
        Assert.Equal(1, code);
        Assert.Contains("records: PlayRecordFile: cannot keep play records in", output);
        // The closing line that reports success must not appear after a failed write, or the user
        // would look for a file that does not exist.
        Assert.DoesNotContain("written to", output);
    }
}
