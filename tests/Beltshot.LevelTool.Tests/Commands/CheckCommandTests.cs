/*
 * Runs the check command on level files in a temporary folder and reads its exit code and report.
 * Errors in the levels give code 1, a path that does not exist gives 2, and warnings alone leave
 * it at 0. The band test also needs art/curve.txt, which says how often a naive player should lose
 * each level.
 */
using Beltshot.LevelTool.Commands;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Commands;

/// <summary>`check`: what it finds in level files, and the naive losses held to the curve.</summary>
public sealed class CheckCommandTests : CommandTest
{
    [Fact]
    public void CheckReportsEveryFindingAndAGapInTheLevelNumbers()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("3.json", NoCubes);

        (int code, string output) = Run(CheckCommand.Run, folder.Path);

        Assert.Equal(1, code);
        Assert.Contains("/1.json: ok (3 x 3, 2 colours, 5 cubes, 2 shooters)", output);
        Assert.Contains("/3.json: error: there are no cubes", output);
        Assert.Contains(": there is no level 2; the game would give it an empty board, won at once", output);
        // The two errors are the level without cubes and the missing number 2; the gap counts as
        // an error although no file is at fault.
        Assert.Contains("check: 2 files, 2 errors, 0 warnings", output);
    }

    [Fact]
    public void CheckSucceedsOnSoundFilesAndRefusesAMissingPath()
    {
        using var folder = new TempFolder();
        string file = folder.Write("1.json", Winnable);
        Assert.Equal(0, Run(CheckCommand.Run, file).Code);

        (int code, string output) = Run(CheckCommand.Run, Path.Combine(folder.Path, "nothing-here"));
        Assert.Equal(2, code);
        Assert.Contains("nothing-here: no such file or folder", output);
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

        // A level outside its band is only a warning, so the command still succeeds.
        Assert.Equal(0, code);
        Assert.DoesNotContain("1.json: warning", output);
        // No loss in the 4 games of --seeds 4 gives a 95% interval that reaches 49 %, just short
        // of the spike's lower bound of 50 %. With 3 games it would reach 56 %.
        Assert.Contains("2.json: warning: naive losses 0 % (95% 0 % to 49 %) lie outside the band 50 % to 100 % of a spike level", output);
        Assert.Contains("check: 2 files, 0 errors, 1 warnings", output);
    }
}
