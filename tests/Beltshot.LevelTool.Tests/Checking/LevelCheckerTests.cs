/*
 * Checks what LevelChecker says about level JSON, from text that does not parse to a level that
 * plays but looks unmeant. The constants make one sound level, and the cases splice them into
 * files that are faulty at a chosen place. Check does not throw on these faults: it returns a
 * LevelReport with figures and a list of findings, where an error marks a level as broken and a
 * warning does not.
 */
using Beltshot.LevelTool.Checking;

namespace Beltshot.LevelTool.Tests.Checking;

public class LevelCheckerTests
{
    // Two red cubes on a 2 x 2 board and one shooter with their two shots: a sound level.
    private const string Cells = """[{"row":0,"col":0,"color":"#E8334AFF"},{"row":1,"col":1,"color":"#E8334AFF"}]""";
    /// <summary>
    /// The two shots equal the two cubes in Cells. A case that swaps one of these constants for its
    /// own text must keep the totals equal, or it brings in a second finding about shots.
    /// </summary>
    private const string Shooters = """[{"index":0,"color":"#E8334AFF","num":2,"elementType":0}]""";
    /// <summary>
    /// The two dollar signs make {{Cells}} an insertion and leave single braces as plain JSON.
    /// ColumnLimit is given because leaving it out is a warning of its own.
    /// </summary>
    private const string Sound = $$"""{"width":2,"height":2,"ColumnLimit":2,"cells":{{Cells}},"followers":{{Shooters}}}""";

    [Fact]
    public void ASoundLevelHasNoFindingsAndItsFigures()
    {
        LevelReport report = LevelChecker.Check(Sound);
        // No findings means no warnings either, so this also guards against the checker
        // complaining about a normal file.
        Assert.Empty(report.Findings);
        // Read in order: a 2 x 2 board, column limit 2, 1 colour, 2 cubes, 1 shooter, 2 shots.
        Assert.Equal((2, 2, 2, 1, 2, 1, 2), (report.Width, report.Height, report.ColumnLimit, report.Colors, report.Cubes, report.Shooters, report.Shots));
    }

    /// <summary>
    /// Pairs a file with the start of the error it must give. The cases go from the JSON itself,
    /// through the kinds of its values, to the rules of play. Rows and columns count from 0, so row
    /// 2 is already outside a board 2 high. A cube of alpha 0 is no cube, which makes its level as
    /// empty as one without cells. Colours match by their text: #E8334A does not serve cubes of
    /// #E8334AFF, though both look the same. The size cases stand just past the limits: 129 against
    /// 128, and 128 x 128 + 1 = 16385 cells.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "{\"width\":", "not valid JSON" },
        { "[1, 2]", "the file is not a JSON object" },
        { $$"""{"width":2,"height":2,"followers":{{Shooters}}}""", "there is no cells array" },
        { $$"""{"width":"2","height":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "width: expected a whole number, found a string" },
        { $$"""{"width":2,"height":2.5,"cells":{{Cells}},"followers":{{Shooters}}}""", "height: expected a whole number, found the number 2.5" },
        { $$"""{"cells":{"row":0},"followers":{{Shooters}}}""", "cells: expected an array, found an object" },
        { $$"""{"cells":[7],"followers":{{Shooters}}}""", "cells[0]: expected an object, found the number 7" },
        { $$"""{"cells":[{"row":0,"col":0,"color":5}],"followers":{{Shooters}}}""", "cells[0].color: expected a string, found the number 5" },
        { $$"""{"cells":{{Cells}},"followers":[{"color":"#E8334AFF","num":"2"}]}""", "followers[0].num: expected a whole number, found a string" },
        { """{"width":2,"height":2,"cells":[],"followers":[]}""", "there are no cubes: the level would be won at once" },
        { """{"width":2,"height":2,"cells":[{"row":0,"col":0,"color":"#E8334A00"}],"followers":[]}""", "there are no cubes: the level would be won at once" },
        { """{"cells":[],"followers":[]}""", "the board has no size: no width, height or cells to take them from" },
        { $$"""{"width":2,"height":2,"cells":[{"row":2,"col":0,"color":"#E8334AFF"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0] at row 2, col 0 lies outside the 2 x 2 board" },
        { $$"""{"width":2,"height":2,"cells":[{"row":0,"col":-1,"color":"#E8334AFF"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0] at row 0, col -1 lies outside the 2 x 2 board" },
        { $$"""{"width":2,"height":2,"cells":[{"row":1,"col":1,"color":"#E8334AFF"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[1] at row 1, col 1 stands on cells[0]" },
        { $$"""{"width":2,"height":2,"cells":[{"row":0,"col":0,"color":" "},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0] has no colour" },
        { $$"""{"width":2,"height":2,"cells":[{"row":0,"col":0,"color":"ruby"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0]: \"ruby\" is not a colour" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}},"followers":[]}""", "colour #E8334AFF: 2 cubes and no shooter" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}}}""", "colour #E8334AFF: 2 cubes and no shooter" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}},"followers":[{"color":"#E8334A","num":2}]}""", "colour #E8334AFF: 2 cubes and no shooter (the shooters of #E8334A look the same" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}},"followers":[{"color":"#E8334AFF","num":1}]}""", "colour #E8334AFF: 2 cubes but only 1 shots; the level cannot be won" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}},"followers":[{"color":"#E8334AFF","num":2},{"color":"#E8334AFF","num":0}]}""", "followers[1] has no ammunition (num 0)" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}},"followers":[{"color":"#E8334AFF","num":2},{"color":"","num":3}]}""", "followers[1] has no colour" },
        // Boards the game cannot play, however sound their cells.
        { $$"""{"width":2147483647,"height":2147483647,"cells":{{Cells}},"followers":{{Shooters}}}""", "the board is 2147483647 x 2147483647; a level is at most 128 x 128" },
        { $$"""{"width":129,"height":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "the board is 129 x 2; a level is at most 128 x 128" },
        { $$"""{"width":2,"height":2,"cells":[{{string.Join(",", Enumerable.Repeat("""{"row":0,"col":0,"color":"#E8334AFF"}""", 128 * 128 + 1))}}],"followers":{{Shooters}}}""", "there are 16385 cells; a level holds at most 16384" },
    };

    /// <summary>
    /// Many of these files also leave out ColumnLimit, or lose a cube and so upset the shot count,
    /// so a report may hold more than the expected finding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void FaultsThatBreakTheLevelAreErrors(string json, string expected)
    {
        LevelReport report = LevelChecker.Check(json);
        Assert.True(report.HasErrors);
        // Searches the whole list and compares only the start of the message, because some texts
        // go on, such as the parser's details after "not valid JSON". The severity is part of the
        // match, so the same words as a warning would not do.
        Assert.Contains(report.Findings, f => f.Severity == Severity.Error && f.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a file that can still be played with the full text of its warning. Sizes that are
    /// missing or negative come from the cells: the highest row is 1, so a height of -4 becomes 1 +
    /// 1 = 2. Spare shots are counted, 5 - 2 = 3 left over, where too few would be an error. A null
    /// cell is skipped but keeps its place in the numbering, so it is reported as cells[0].
    /// </summary>
    public static TheoryData<string, string> Warnings => new()
    {
        { $$"""{"width":2,"height":2,"ColumnLimit":2,"cells":{{Cells}},"followers":[{"color":"#E8334AFF","num":2},{"color":"#123456FF","num":4}]}""", "followers[1]: no cube has the colour #123456FF; its shooters can never fire" },
        { $$"""{"width":2,"height":2,"ColumnLimit":2,"cells":{{Cells}},"followers":[{"color":"#E8334AFF","num":5}]}""", "colour #E8334AFF: 2 cubes but 5 shots; 3 left over" },
        { $$"""{"height":2,"ColumnLimit":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "width is missing: taken from the cells as 2" },
        { $$"""{"width":2,"height":-4,"ColumnLimit":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "height is -4: taken from the cells as 2" },
        { $$"""{"width":2,"height":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "ColumnLimit is missing: the queue has one column" },
        { """{"width":2,"height":1,"ColumnLimit":2,"cells":[{"row":0,"col":0,"color":"#FFFFFFFF"},{"row":0,"col":1,"color":"#C2CAD3FF"}],"followers":[{"color":"#FFFFFFFF","num":1},{"color":"#C2CAD3FF","num":1}]}""", "colours #FFFFFFFF and #C2CAD3FF look alike (ΔE00 12.9, under 15)" },
        { $$"""{"width":2,"height":2,"ColumnLimit":0,"cells":{{Cells}},"followers":{{Shooters}}}""", "ColumnLimit 0: the queue has one column" },
        { $$"""{"width":2,"height":2,"ColumnLimit":9,"cells":{{Cells}},"followers":{{Shooters}}}""", "ColumnLimit 9 is wider than the 5 columns the table shows" },
        { $$"""{"width":2,"height":2,"columnLimit":3,"ColumnLimit":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "unknown key \"columnLimit\" is ignored (did you mean \"ColumnLimit\"?)" },
        { $$"""{"width":2,"height":2,"ColumnLimit":2,"cells":[{"row":0,"col":0,"color":"#E8334AFF","colour":"red"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0]: unknown key \"colour\" is ignored (did you mean \"color\"?)" },
        { $$"""{"width":2,"height":2,"ColumnLimit":2,"width":2,"cells":{{Cells}},"followers":{{Shooters}}}""", "key \"width\" is given twice; the last one counts" },
        { $$"""{"width":2,"height":2,"ColumnLimit":2,"cells":[null,{"row":0,"col":0,"color":"#E8334AFF"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0] is null and is skipped" },
        { $$"""{"width":2,"height":2,"ColumnLimit":2,"cells":[{"row":0,"col":0,"color":"#e8334aff"},{"row":1,"col":1,"color":"#E8334AFF"}],"followers":{{Shooters}}}""", "cells[0]: \"#e8334aff\" is not written as level files write colours (\"#E8334AFF\")" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void WhatPlaysButLooksUnmeantIsAWarningOnly(string json, string expected)
    {
        LevelReport report = LevelChecker.Check(json);
        // The findings are joined into the failure message, so a case that turns into an error
        // shows which one it was.
        Assert.False(report.HasErrors, string.Join("; ", report.Findings));
        // Here the message must match to the last character, unlike the errors, so changing a
        // warning's wording means changing its case above.
        Assert.Contains(report.Findings, f => f.Severity == Severity.Warning && f.Message == expected);
    }

    [Fact]
    public void ColoursDifferingOnlyInCaseAndBlanksAreOneColour()
    {
        // The game keys colours without blanks and in upper case, so these shots do clear those cubes.
        const string json = """{"width":2,"height":2,"ColumnLimit":2,"cells":[{"row":0,"col":0,"color":"#E8334AFF"},{"row":1,"col":1,"color":" #e8334aff"}],"followers":[{"color":"#E8334Aff ","num":2}]}""";
        LevelReport report = LevelChecker.Check(json);
        // Only errors are ruled out, since the lower-case spelling earns a warning about how level
        // files write colours.
        Assert.False(report.HasErrors, string.Join("; ", report.Findings));
        // One colour shows that the two cubes were counted under the same key; two keys would also
        // have left one of them without a shooter.
        Assert.Equal(1, report.Colors);
    }
}
