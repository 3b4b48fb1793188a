/*
 * Feeds the level reader a one-cell level with a varying ColumnLimit entry and checks whether the
 * text is accepted and which limit comes out: a missing, null or differently cased key gives 0,
 * and of two equal keys the later one wins.
 */
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Board;

public class LevelJsonReaderTests
{
    private const string Cells = """ "cells":[{"row":0,"col":0,"color":"#E8334AFF"}] """;

    // The queue's width comes from "ColumnLimit" alone, spelt exactly so; a wrong kind of value refuses the file.
    [Theory]
    [InlineData("\"ColumnLimit\":3,", true, 3)]
    [InlineData("\"ColumnLimit\":1,", true, 1)]
    [InlineData("", true, 0)]
    [InlineData("\"ColumnLimit\":null,", true, 0)]
    [InlineData("\"columnLimit\":3,", true, 0)]
    [InlineData("\"ColumnLimit\":2,\"ColumnLimit\":4,", true, 4)]
    [InlineData("\"ColumnLimit\":\"3\",", false, 0)]
    [InlineData("\"ColumnLimit\":2.5,", false, 0)]
    [InlineData("\"ColumnLimit\":[3],", false, 0)]
    public void TheColumnLimitIsReadFromItsOwnKey(string entry, bool readable, int expected)
    {
        string json = "{\"width\":1,\"height\":1," + entry + Cells + "}";

        Assert.Equal(readable, LevelJsonReader.TryRead(json, out LevelBoardDto? level));
        // A refused text yields no level to look at, so the expected 0 in those rows is a filler.
        if (readable)
        {
            Assert.Equal(expected, level!.ColumnLimit);
            Assert.Equal((1, 1), (level.width, level.height));
        }
    }
}
