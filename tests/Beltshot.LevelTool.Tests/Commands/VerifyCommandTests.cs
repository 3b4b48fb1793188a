using Beltshot.LevelTool.Commands;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Commands;

/// <summary>`verify`: the bot plays every level given; any level not won fails the command.</summary>
public sealed class VerifyCommandTests : CommandTest
{
    [Fact]
    public void VerifyPlaysEveryLevelOfAFolderAndSucceedsWhenAllAreWon()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);

        (int code, string output) = Run(VerifyCommand.Run, folder.Path, "--jobs", "2");

        Assert.Equal(0, code);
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
        string file = folder.Write("7.json", blocked);

        (int code, string output) = Run(VerifyCommand.Run, file);

        Assert.Equal(1, code);
        Assert.Matches(@"7\.json: lost, \d+ clicks", output);
    }
}
