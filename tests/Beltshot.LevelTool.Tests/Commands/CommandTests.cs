/*
 * Runs the level tool's commands in process, as the command line would, on files in a temporary
 * folder. The Run helper calls a command with its arguments and returns the exit code with the
 * text it wrote, and the tests compare both. In these tests code 0 means success, 1 a broken or
 * lost level, and 2 input the command cannot use. The build test feeds its result to verify, so it
 * covers the way from picture to won level.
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
    /// Normal and error output go to one writer, so a test can find a message without knowing which
    /// stream carried it. Backslashes become slashes, so expected paths read the same on Windows,
    /// and file contents are not touched.
    /// </summary>
    private static (int Code, string Output) Run(Func<IReadOnlyList<string>, TextWriter, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        int code = command(args, output, output);
        return (code, output.ToString().Replace('\\', '/'));
    }

    [Fact]
    public void VerifyPlaysEveryLevelOfAFolderAndSucceedsWhenAllAreWon()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);

        (int code, string output) = Run(VerifyCommand.Run, folder.Path, "--jobs", "2");

        // The exit code is 0 only because both levels are won; the tests below get 1 from a single
        // loss.
        Assert.Equal(0, code);
        // Clicks and seconds are left open because they depend on how the bot plays. The 5 is
        // fixed: it is the number of waiting slots.
        Assert.Matches(@"/1\.json: won, \d+ clicks, \d+\.\d s, most slots held \d of 5\n", output);
        Assert.EndsWith("verify: 2 of 2 levels won\n", output.Replace("\r", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void VerifyDoesNotPlayABrokenFileAndCountsItAsLost()
    {
        using var folder = new TempFolder();
        string good = folder.Write("1.json", Winnable);
        string broken = folder.Write("broken.json", NoCubes);

        (int code, string output) = Run(VerifyCommand.Run, good, broken);

        // The good file is still played after or beside the broken one, and the total stays 2, so
        // a file that cannot be played lowers the score and does not drop out of it.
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
        // The waiting row has five slots, so six shooters that cannot fire are one more than it
        // can hold. The file is sound enough to be played: a colour without cubes is only a
        // warning.
        string file = folder.Write("7.json", blocked);

        (int code, string output) = Run(VerifyCommand.Run, file);

        Assert.Equal(1, code);
        Assert.Matches(@"7\.json: lost, \d+ clicks", output);
    }

    [Fact]
    public void CheckReportsEveryFindingAndAGapInTheLevelNumbers()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("3.json", NoCubes);

        (int code, string output) = Run(CheckCommand.Run, folder.Path);

        // One of the two errors in the summary is the empty level 3 and the other is the missing
        // level 2, which belongs to the folder and to no file in it.
        Assert.Equal(1, code);
        Assert.Contains("/1.json: ok (3 x 3, 2 colours, 5 cubes, 2 shooters)", output);
        Assert.Contains("/3.json: error: there are no cubes", output);
        Assert.Contains(": there is no level 2; the game would give it an empty board, won at once", output);
        Assert.Contains("check: 2 files, 2 errors, 0 warnings", output);
    }

    [Fact]
    public void CheckSucceedsOnSoundFilesAndRefusesAMissingPath()
    {
        using var folder = new TempFolder();
        string file = folder.Write("1.json", Winnable);
        // A single file may be given in place of a folder, and then no gap in the numbers is
        // looked for beyond it.
        Assert.Equal(0, Run(CheckCommand.Run, file).Code);

        (int code, string output) = Run(CheckCommand.Run, Path.Combine(folder.Path, "nothing-here"));
        // A path that does not exist gives 2, which a script can tell from the 1 of a level with
        // errors.
        Assert.Equal(2, code);
        Assert.Contains("nothing-here: no such file or folder", output);
    }

    [Fact]
    public void BuildRebuildsTheLevelsOfALevelListFromPicturesAndTheirPalette()
    {
        using var folder = new TempFolder();
        folder.Write("art/palette.txt", "1 = #E8334A red\n2 = #4CAF50 green\n");
        folder.Write("art/flag.txt", "R = 1\nG = 2\n\nRRG\nRGG\n");
        File.WriteAllBytes(Path.Combine(folder.Path, "art", "mark.png"), Png.Encode([[0xE8334AFF, 0x00000000], [0xE8334AFF, 0xE8334AFF]]));
        // The list and its pictures are in art, while the built levels are expected one folder up
        // as 1.json and 2.json, named after the level numbers. The ids in flag.txt are found
        // through the palette.txt beside it.
        string list = folder.Write("art/levels.txt", "# two levels\n1 flag.txt columns=2 shots=2\n2 mark.png columns=1\n");

        (int code, string output) = Run(BuildCommand.Run, "--manifest", list);

        Assert.Equal(0, code);
        BuiltLevel flag = BuiltLevel.Parse(File.ReadAllText(Path.Combine(folder.Path, "1.json")));
        Assert.Equal((3, 2, 2), (flag.Width, flag.Height, flag.ColumnLimit));
        // RRG over RGG holds 3 red and 3 green cubes. With at most 2 shots a shooter, a colour
        // needs two shooters, one with 2 shots and one with 1.
        Assert.Equal((3, 3), (flag.ShotsOf("#E8334AFF"), flag.ShotsOf("#4CAF50FF")));
        Assert.All(flag.Shooters, s => Assert.InRange(s.Num, 1, 2));
        BuiltLevel mark = BuiltLevel.Parse(File.ReadAllText(Path.Combine(folder.Path, "2.json")));
        // The lower pixel row is board row 0 and is full; the upper one has its right pixel clear,
        // so (1, 1) is missing.
        Assert.Equal([(0, 0, "#E8334AFF"), (0, 1, "#E8334AFF"), (1, 0, "#E8334AFF")], mark.Cells);
        Assert.Contains("2.json: 2 x 2, 1 colours, 3 cubes, 1 shooters in 1 columns", output);
        Assert.Equal(0, Run(VerifyCommand.Run, folder.Path).Code);
    }

    /// <summary>
    /// The cases cover a missing option, a value out of range, a missing picture and an unknown
    /// option, and give 2 because nothing could be built.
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
        // Only arguments that end like file names are moved into the temporary folder; options and
        // their values pass unchanged.
        string[] inFolder = [.. args.Select(a => a.EndsWith(".txt", StringComparison.Ordinal) || a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(folder.Path, a) : a)];

        (int code, string output) = Run(BuildCommand.Run, inFolder);

        Assert.Equal(2, code);
        // The error repeats the full path it was given, so the expected text gets the same path,
        // with the slashes Run produces.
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

        // A level outside its band is a warning, and warnings alone leave the exit code at 0.
        Assert.Equal(0, code);
        Assert.DoesNotContain("1.json: warning", output);
        // With no loss in 4 games the upper end of the 95 % range is 3.84 / (4 + 3.84) = 0.49, the
        // Wilson interval's value. That is wholly below the band's 50 %. With fewer seeds the
        // range widens: 3 games reach 56 % and would overlap the band.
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
        // The loss range is fixed because no game is lost in 3: 3.84 / (3 + 3.84) = 0.56. Free
        // slots and the last two figures are matched only as digits.
        Assert.Matches(@"\| 1 \| +\| 3x3 \| 2 \| 5 \| 2 \| 2 \| 0 % \| 0 % to 56 % \| teaching 0 % to 5 % \| won \| \d of 5 free \| \d+ \| \d+ \|", output);
        byte[] head = File.ReadAllBytes(png)[..8];
        // These eight bytes are the PNG signature, so the test proves that an image file was
        // written and not what the curve looks like.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, head);
    }
}
