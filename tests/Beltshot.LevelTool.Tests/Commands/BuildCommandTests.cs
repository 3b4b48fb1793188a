/*
 * Runs the build command in process on pictures written to a temporary folder, then checks the
 * exit code, the printed text and the level files. One test builds two levels from a list, one
 * from a text picture and one from a PNG, and has the verify command play them. The other gives
 * arguments that must be refused with code 2.
 */
using Beltshot.LevelTool.Commands;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Commands;

/// <summary>`build`: levels from pictures and the level list, and the options it refuses.</summary>
public sealed class BuildCommandTests : CommandTest
{
    [Fact]
    public void BuildRebuildsTheLevelsOfALevelListFromPicturesAndTheirPalette()
    {
        using var folder = new TempFolder();
        folder.Write("art/palette.txt", "1 = #E8334A red\n2 = #4CAF50 green\n");
        folder.Write("art/flag.txt", "R = 1\nG = 2\n\nRRG\nRGG\n");
        // Pixels are written as RGBA with the top row first. The second pixel has alpha 0 and
        // becomes an empty cell, so the level has three cubes and none at row 1, column 1.
        File.WriteAllBytes(Path.Combine(folder.Path, "art", "mark.png"), Png.Encode([[0xE8334AFF, 0x00000000], [0xE8334AFF, 0xE8334AFF]]));
        // Picture names are resolved beside the list, in art, but the levels are written one
        // folder higher.
        string list = folder.Write("art/levels.txt", "# two levels\n1 flag.txt columns=2 shots=2\n2 mark.png columns=1\n");

        (int code, string output) = Run(BuildCommand.Run, "--manifest", list);

        Assert.Equal(0, code);
        BuiltLevel flag = BuiltLevel.Parse(File.ReadAllText(Path.Combine(folder.Path, "1.json")));
        Assert.Equal((3, 2, 2), (flag.Width, flag.Height, flag.ColumnLimit));
        // RRG and RGG hold three cubes of each colour, and the shots must match them exactly.
        Assert.Equal((3, 3), (flag.ShotsOf("#E8334AFF"), flag.ShotsOf("#4CAF50FF")));
        Assert.All(flag.Shooters, s => Assert.InRange(s.Num, 1, 2));
        BuiltLevel mark = BuiltLevel.Parse(File.ReadAllText(Path.Combine(folder.Path, "2.json")));
        Assert.Equal([(0, 0, "#E8334AFF"), (0, 1, "#E8334AFF"), (1, 0, "#E8334AFF")], mark.Cells);
        Assert.Contains("2.json: 2 x 2, 1 colours, 3 cubes, 1 shooters in 1 columns", output);
        Assert.Equal(0, Run(VerifyCommand.Run, folder.Path).Code);
    }

    [Theory]
    [InlineData(new[] { "pic.txt" }, "build: build needs --out FILE")]
    [InlineData(new[] { "pic.txt", "--out", "x.json", "--columns", "7" }, "build: columns must be 1 to 5, not 7")]
    [InlineData(new[] { "missing.txt", "--out", "x.json" }, "build: missing.txt: no such file")]
    [InlineData(new[] { "pic.txt", "--out", "x.json", "--colour", "red" }, "build: unknown option --colour")]
    public void BuildRefusesWhatItCannotUse(string[] args, string expected)
    {
        using var folder = new TempFolder();
        folder.Write("pic.txt", "R = #E8334A\n\nR\n");
        // Only arguments that end in .txt or .json are moved into the temporary folder; options
        // and their values stay as they are.
        string[] inFolder = [.. args.Select(a => a.EndsWith(".txt", StringComparison.Ordinal) || a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(folder.Path, a) : a)];

        (int code, string output) = Run(BuildCommand.Run, inFolder);

        Assert.Equal(2, code);
        // The message names the full path with forward slashes, so the bare file name in the
        // expected text is expanded the same way.
        Assert.StartsWith(expected.Replace("missing.txt", Path.Combine(folder.Path, "missing.txt").Replace('\\', '/')), output, StringComparison.Ordinal);
    }
}
