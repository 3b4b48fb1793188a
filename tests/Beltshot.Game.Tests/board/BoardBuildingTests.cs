/*
 * Feeds level JSON to a BoardManager and reads back the cubes, the colour-index matrix, the scale
 * of the level root and the log. LevelScene supplies the manager, the cube template and the frame
 * host, while Cell and Cells write the JSON fragments. A build reads the text, settles the size,
 * numbers the colours and places the cubes; the tests follow that path and also check that a
 * refused level reports one error. Tests that look for destroyed nodes step the host first. The
 * last ones cover loading by path, finding the level root and a second manager.
 */
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Board;

public class BoardBuildingTests
{
    /// <summary>
    /// The log is compared as whole strings, so these must match the manager's messages to the
    /// letter, prefix included.
    /// </summary>
    private const string InvalidJson = "BoardManager: invalid level JSON.";
    private const string InvalidSize = "BoardManager: invalid width/height values.";

    private readonly LevelScene level = new();

    private BoardManager Board => level.Board;

    /// <summary>
    /// With two dollar signs a single brace is literal JSON and a double one inserts a value. The
    /// colour goes in unescaped, so it must not contain a quote or a backslash.
    /// </summary>
    private static string Cell(int row, int col, string color = "#FF0000FF") =>
        $$"""{"row":{{row}},"col":{{col}},"color":"{{color}}"}""";

    private static string Cells(params string[] cells) => "[" + string.Join(",", cells) + "]";

    [Fact]
    public void AFileWithoutASizeTakesItFromTheCellsAndIsCentredOnTheLevelRoot()
    {
        // The highest row 9 and column 14 give 10 rows and 15 columns. A cell sits at x = col - 7
        // and z = row - 4.5, so row 4, column 7 lands at (0, -0.5).
        Board.BuildBoardFromJson($$"""{"cells":{{Cells(Cell(0, 0), Cell(9, 14), Cell(4, 7))}}}""");

        List<PixelCube> cubes = level.Cubes();
        Assert.Equal(3, cubes.Count);
        Assert.Equal(new Vector3(-7f, LevelScene.TemplateHeight, -4.5f), cubes[0].Node.LocalPosition);
        Assert.Equal(new Vector3(7f, LevelScene.TemplateHeight, 4.5f), cubes[1].Node.LocalPosition);
        Assert.Equal(new Vector3(0f, LevelScene.TemplateHeight, -0.5f), cubes[2].Node.LocalPosition);
        Assert.Equal((10, 15), Board.DebugColorIndexMatrixSize);
        Assert.Same(level.LevelRoot, cubes[0].Node.Parent);
        Assert.Empty(level.Log.Entries);
    }

    [Theory]
    [InlineData(false, 1f, -1f, -1f)]
    [InlineData(true, 1f, -1f, 1f)]
    [InlineData(false, 2f, -2f, -2f)]
    [InlineData(true, 0.5f, -0.5f, 0.5f)]
    public void TheCornerCellOfA3By3BoardSitsWhereCellSizeAndRowOrderPutIt(bool invertRows, float cellSize, float x, float z)
    {
        // On a 3 by 3 board the corner is one cell from the middle on both axes, so x is -cellSize
        // and z is -cellSize, or +cellSize with the rows inverted.
        Board.invertRowsOnZ = invertRows;
        Board.cellSize = cellSize;
        Board.BuildBoardFromJson($$"""{"width":3,"height":3,"cells":{{Cells(Cell(0, 0))}}}""");

        Node cube = level.Cubes()[0].Node;
        Assert.Equal(new Vector3(x, LevelScene.TemplateHeight, z), cube.LocalPosition);
        Assert.Equal(Quaternion.Identity, cube.LocalRotation);
        // The matrix is laid out in file rows whichever way the rows are placed.
        Assert.Equal(0, Board.DebugColorIndexMatrixValues[0]);
    }

    [Theory]
    [InlineData(25, 10, 0.84f)]
    [InlineData(21, 21, 1f)]
    [InlineData(22, 5, 21f / 22f)]
    [InlineData(5, 40, 21f / 40f)]
    [InlineData(10, 10, 1f)]
    public void LargeBoardsShrinkTheLevelRootInXAndZFromItsOwnScale(int width, int height, float factor)
    {
        var scaled = new LevelScene(levelRootScale: new Vector3(2f, 3f, 2f));

        // A large board first: the factor of the next level applies to the level root's own scale, not on top.
        scaled.Board.BuildBoardFromJson("""{"width":30,"height":30,"cells":[]}""");
        // The factor is 21 divided by the longer side, at most 1: 21 / 25 = 0.84. The 30 x 30
        // board left x at 2 x 0.7 = 1.4; building on that would give 1.176 where 2 x 0.84 = 1.68
        // is expected.
        scaled.Board.BuildBoardFromJson($$"""{"width":{{width}},"height":{{height}},"cells":[]}""");

        Vector3 scale = scaled.LevelRoot.LocalScale;
        Assert.Equal(2f * factor, scale.X, 5);
        Assert.Equal(3f, scale.Y);
        Assert.Equal(2f * factor, scale.Z, 5);
    }

    [Fact]
    public void WithoutAutoScalingTheLevelRootKeepsItsScale()
    {
        // With scaling on, a side of 42 would halve the root, 21 / 42.
        Board.autoScaleLevelRootByBoardSize = false;
        Board.BuildBoardFromJson("""{"width":42,"height":42,"cells":[]}""");
        Assert.Equal(Vector3.One, level.LevelRoot.LocalScale);
    }

    [Fact]
    public void ColoursShareAnIndexWhateverTheirCaseAndSeeThroughCellsSpawnNothing()
    {
        string json = $$"""
            {"width":8,"height":1,"cells":[
              {{Cell(0, 0, "#00FF00FF")}}, {{Cell(0, 1, " #00ff00ff ")}}, {{Cell(0, 2, "#FF000000")}},
              {{Cell(0, 3, "#FF000001")}}, {{Cell(0, 4, "#0000FFFF")}}, {{Cell(0, 5, "")}},
              {{Cell(0, 6, "#FF000002")}}, {{Cell(0, 7, "no colour")}}]}
            """;
        Board.BuildBoardFromJson(json);

        List<PixelCube> cubes = level.Cubes();
        // Alpha 0 and 1 count as see-through, so cells 2 and 3 spawn no cube and stand as -1 in
        // the matrix. From there on the list of cubes runs two behind the columns: cubes[3] is the
        // blank cell in column 5.
        Assert.Equal([0, 0, 1, 2, 3, 4], cubes.ConvertAll(c => c.ColorIndex));
        Assert.Equal([0, 0, -1, -1, 1, 2, 3, 4], Board.DebugColorIndexMatrixValues);
        Assert.Equal(Color.Green, cubes[1].PixelColor);
        Assert.Equal(Color.Green, cubes[1].Node.GetComponent<MeshRenderer>()!.Color);
        // A blank or unreadable colour keeps the template's colour, and its key still gets an index of its own.
        Assert.Equal(Color.White, cubes[3].PixelColor);
        Assert.Equal(Color.White, cubes[5].PixelColor);
        Assert.Equal(Color.FromBytes(255, 0, 0, 2), cubes[4].PixelColor);
        // The palette holds one entry per index in order of first use. Codes that give no colour
        // appear as magenta here, although their cubes keep the template's white.
        Assert.Equal([Color.Green, Color.Blue, Color.Magenta, Color.FromBytes(255, 0, 0, 2), Color.Magenta], Board.DebugColorIndexPalette);
    }

    [Fact]
    public void ShootersTakeTheCellsIndicesAndColoursOnlyTheyCarryComeAfterAllCellColours()
    {
        // The preset index 7 is stale on purpose: the map builder must overwrite it on a visible
        // cell and on a see-through one, and pass over the null entries.
        var data = new LevelBoardDto
        {
            cells =
            [
                new LevelCellDto { color = "#00FF00FF", colorIndex = 7 },
                null,
                new LevelCellDto { color = "#ff000000", colorIndex = 7 },
                new LevelCellDto { color = "#0000FFFF" },
            ],
            followers =
            [
                new LevelFollowerData { color = "#123456FF" },
                new LevelFollowerData { color = " #0000ffff" },
                null,
                new LevelFollowerData { color = "" },
                new LevelFollowerData { color = "#FF000000" },
            ],
        };

        Dictionary<string, int> map = BoardManager.BuildColorIndexMap(data);

        // Green gets 0 and blue 1; the see-through cell gets -1 and uses up no number. The
        // shooters' own colours therefore start at 2, though #123456FF stands first in their list.
        Assert.Equal([0, -1, 1], new[] { data.cells[0]!.colorIndex, data.cells[2]!.colorIndex, data.cells[3]!.colorIndex });
        // Shooters get no see-through test: the see-through red of a cell is a colour of its own for a shooter.
        Assert.Equal([2, 1, 3, 4], new[]
        {
            data.followers[0]!.colorIndex, data.followers[1]!.colorIndex, data.followers[3]!.colorIndex, data.followers[4]!.colorIndex,
        });
        // A blank code is looked up under the shared blank key, which the shooter with the empty
        // colour put at 3. An unknown colour or a missing map gives -1.
        Assert.Equal(3, BoardManager.GetColorIndex(map, "  "));
        Assert.Equal(-1, BoardManager.GetColorIndex(map, "#ABCDEFFF"));
        Assert.Equal(-1, BoardManager.GetColorIndex(null, "#00FF00FF"));
    }

    /// <summary>
    /// Blank codes share one reserved key, and other text is not checked for being a colour: "red"
    /// simply becomes "RED".
    /// </summary>
    [Theory]
    [InlineData(null, "__EMPTY__")]
    [InlineData("", "__EMPTY__")]
    [InlineData(" \t ", "__EMPTY__")]
    [InlineData(" #ff00aaff\n", "#FF00AAFF")]
    [InlineData("red", "RED")]
    public void ColourKeysAreTrimmedAndUpperCased(string? code, string key) =>
        Assert.Equal(key, BoardManager.NormalizeColorKey(code));

    /// <summary>
    /// The alpha is the last byte of the eight-digit form, so 01 is see-through and 02 is not. A
    /// code that cannot be read counts as visible, which is why such a cell still gets a cube.
    /// </summary>
    [Theory]
    [InlineData("#FF000000", true)]
    [InlineData("#FF000001", true)]
    [InlineData("#ff000001", true)]
    [InlineData("#FF000002", false)]
    [InlineData("#FF0000", false)]
    [InlineData("#FF0000FF", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("#GG000000", false)]
    [InlineData("transparent", false)]
    public void OnlyAParsedColourWithAlphaOfAtMostOneIsSeeThrough(string? color, bool transparent) =>
        Assert.Equal(transparent, BoardManager.IsTransparentCellColor(color));

    /// <summary>
    /// Pairs a level text with the one error it must cause. Malformed text, missing or null cells,
    /// wrong types and numbers that are not whole or do not fit an int fail as JSON, even under a
    /// key that is otherwise skipped, as the deep nesting shows. The size error is for readable
    /// levels whose sides cannot be settled: a lowest row of -1 gives -1 + 1 = 0 rows, and column
    /// 2147483647 plus 1 no longer fits an int.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "not json at all", InvalidJson },
        { "", InvalidJson },
        { "[]", InvalidJson },
        { "{}", InvalidJson },
        { """{"width":3,"height":3}""", InvalidJson },
        { """{"Cells":[],"width":3,"height":3}""", InvalidJson },
        { """{"cells":null,"width":3,"height":3}""", InvalidJson },
        { """{"cells":5}""", InvalidJson },
        { """{"cells":[5]}""", InvalidJson },
        { """{"cells":[{"row":"1","col":0}]}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0,"color":5}]}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0}],"width":1e20}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0}],"width":2147483648}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0}],"width":2.5}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0}],"followers":{}}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0}],"followers":[{"num":true}]}""", InvalidJson },
        { """{"cells":[{"row":0,"col":0}]""", InvalidJson },
        { """{"cells":[{"row":0,"col":0},]}""", InvalidJson },
        { """{"cells":[],"deep":""" + new string('[', 200) + new string(']', 200) + "}", InvalidJson },
        { "{\"cells\":[],\"width\":3,\"height\":3\uD800}", InvalidJson },
        { """{"width":1,"height":1,"cells":[{"row":0,"col":0,"color":"\uD800"}]}""", InvalidJson },
        { """{"cells":[]}""", InvalidSize },
        { """{"cells":[],"width":5}""", InvalidSize },
        { """{"cells":[null,null],"width":5}""", InvalidSize },
        { """{"cells":[{"row":-1,"col":-3}]}""", InvalidSize },
        { """{"cells":[{"row":0,"col":2147483647}]}""", InvalidSize },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelIsLoggedAndLeavesTheBoardAsItWas(string json, string error)
    {
        // A good board is built first, so that there is something a failed build could damage.
        Board.BuildBoardFromJson($$"""{"width":2,"height":1,"cells":{{Cells(Cell(0, 0), Cell(0, 1, "#00FF00FF"))}}}""");
        List<PixelCube> before = level.Cubes();
        // The spread copies the values, so the comparison below cannot end up reading the same
        // list twice.
        int[] matrix = [.. Board.DebugColorIndexMatrixValues];
        level.Log.Clear();

        Board.BuildBoardFromJson(json);
        // A frame is run so that a delayed removal of the old cubes would show in the check.
        level.Host.Step();

        Assert.Equal([error], level.Messages(LogLevel.Error));
        Assert.Equal(before, level.Cubes());
        Assert.Equal(matrix, Board.DebugColorIndexMatrixValues);
    }

    /// <summary>
    /// Holds a level text, then the expected cubes, rows and columns. In the second case the null
    /// width is taken from the cells, columns 0 and 1 giving 2, while the stated height of 3
    /// stands. Numbers such as 3.0 and 1e0 pass because they are whole, and of two "cells" keys the
    /// later one counts.
    /// </summary>
    public static TheoryData<string, int, int, int> LenientLevels => new()
    {
        // A size of 0 or less is taken from the cells.
        { """{"cells":[{"row":0,"col":0}],"width":-4}""", 1, 1, 1 },
        // Null reads as missing, unknown keys are skipped whatever they hold, null cells are skipped.
        {
            """
            {"width":null,"height":3,"cells":[null,{"row":0,"col":0,"color":null},
             {"row":1,"col":1,"color":"#FF0000FF","extra":{"deep":[1,2,{"x":null}]}}],
             "followers":null,"ColumnLimit":null,"unknown":[1,"a",{}]}
            """,
            2, 3, 2
        },
        { """{"width":3.0,"height":1e0,"cells":[{"row":0,"col":2.0}]}""", 1, 1, 3 },
        { """{"cells":[],"cells":[{"row":0,"col":0}]}""", 1, 1, 1 },
        // Keys are matched exactly: "Row" is not the row.
        { """{"cells":[{"Row":3,"col":0}]}""", 1, 1, 1 },
        // Cells outside a stated size are still cubes of the level, but have no place in the matrix.
        { """{"width":2,"height":2,"cells":[{"row":5,"col":-1}]}""", 1, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(LenientLevels))]
    public void ReadableLevelsBuildWithTheirSize(string json, int cubes, int rows, int columns)
    {
        Board.BuildBoardFromJson(json);

        Assert.Empty(level.Log.Entries);
        Assert.Equal(cubes, level.Cubes().Count);
        Assert.Equal((rows, columns), Board.DebugColorIndexMatrixSize);
        // The matrix has an entry for each position of the board, including those without a cell.
        Assert.Equal(rows * columns, Board.DebugColorIndexMatrixValues.Count);
    }

    [Theory]
    [InlineData(100000, 2147483647, "the level is 100000 x 2147483647 cells; a level is at most 128 x 128.")]
    [InlineData(1000, 1000, "the level is 1000 x 1000 cells; a level is at most 128 x 128.")]
    [InlineData(129, 1, "the level is 129 x 1 cells; a level is at most 128 x 128.")]
    public void ABoardLargerThanTheGameCanPlayIsRefusedByName(int width, int height, string problem)
    {
        // The limit holds for each side: 129 x 1 is refused though it has few cells. The first
        // case multiplies to far more than an int can hold, so the size has to be refused before
        // anything is allocated from it.
        Board.BuildBoardFromJson($$"""{"width":{{width}},"height":{{height}},"cells":{{Cells(Cell(0, 0), Cell(1, 5), Cell(2, 99999))}}}""");

        Assert.Empty(level.Cubes());
        Assert.Equal(["BoardManager: " + problem], level.Messages(LogLevel.Error));
        Assert.Equal(problem, Board.LevelProblem);

        // The largest board the game plays is still built.
        level.Log.Clear();
        Board.BuildBoardFromJson($$"""{"width":128,"height":128,"cells":{{Cells(Cell(0, 0), Cell(127, 127))}}}""");
        Assert.Equal(2, level.Cubes().Count);
        // A successful build clears the problem left by the refused one.
        Assert.Null(Board.LevelProblem);
    }

    [Fact]
    public void ANewLevelReplacesTheCubesOfTheLastOne()
    {
        Board.BuildBoardFromJson($$"""{"cells":{{Cells(Cell(0, 0), Cell(0, 1))}}}""");
        // The old cubes are kept here because level.Cubes() lists the new ones after the next
        // build.
        List<PixelCube> old = level.Cubes();
        Board.BuildBoardFromJson($$"""{"cells":{{Cells(Cell(0, 0, "#0000FFFF"))}}}""");
        level.Host.Step();

        Assert.All(old, cube => Assert.True(cube.IsDestroyed));
        Assert.Single(level.Cubes());
        // The root's children are counted too, so an old node that was dropped from the list but
        // left in the scene would be noticed.
        Assert.Single(level.LevelRoot.Children);
    }

    [Fact]
    public void LoadingFailuresAreLoggedWithTheirPath()
    {
        // A path that finds nothing is an error, while an empty path is only a warning.
        Board.BuildBoardFromResources("levels/3");
        Board.BuildBoardFromResources("");

        Assert.Equal(["BoardManager: failed to load Resources/levels/3"], level.Messages(LogLevel.Error));
        Assert.Equal(["BoardManager: resourcePath is empty."], level.Messages(LogLevel.Warning));
    }

    [Fact]
    public void WithoutACubeTemplateNothingIsBuilt()
    {
        var bare = new LevelScene(withCubeTemplate: false);
        // The level itself is supplied, so the missing template is the only thing that can stop
        // the build.
        bare.Level(1, """{"cells":[{"row":0,"col":0}]}""");
        bare.Board.BuildBoardFromResources("levels/1");

        Assert.Equal(
            ["BoardManager: missing PixelCube prefab (assign it or place it at Resources/elements/PixelCube)."],
            bare.Messages(LogLevel.Error));
        Assert.Empty(bare.Board.SpawnedCubes);
    }

    [Fact]
    public void TheLevelRootIsBoardLevelRootThenLevelRootThenTheManagersOwnNode()
    {
        // Builds a manager node with the given child paths, reusing nodes that paths have in
        // common. The component is added once the children exist, and the node joins the scene
        // last, so the level root is looked up in a finished tree.
        static (Node? Root, Node Manager) Resolve(params string[] paths)
        {
            var scene = new Scene();
            var manager = new Node("BoardManager");
            foreach (string path in paths)
            {
                Node at = manager;
                foreach (string name in path.Split('/')) at = at.FindChild(name) ?? at.CreateChild(name);
            }
            var board = manager.AddComponent<BoardManager>();
            manager.SetParent(scene.Root);
            return (board.levelRoot, manager);
        }

        (Node? root, Node manager) = Resolve("LevelRoot", "Board/LevelRoot");
        // Board/LevelRoot wins although the direct child LevelRoot was created first.
        Assert.Same(manager.Find("Board/LevelRoot"), root);
        (root, manager) = Resolve("Board", "LevelRoot");
        Assert.Same(manager.FindChild("LevelRoot"), root);
        (root, manager) = Resolve("Board/Other", "Cubes/LevelRoot");
        // A LevelRoot under some other child is not searched for, so the manager's own node is
        // used.
        Assert.Same(manager, root);
    }

    [Fact]
    public void ASecondBoardManagerWarnsAndDestroysItsNode()
    {
        Node other = level.Scene.CreateNode("Other");
        other.AddComponent<BoardManager>();
        level.Host.Step();

        Assert.True(other.IsDestroyed);
        Assert.Equal(["BoardManager: duplicate instance; destroying."], level.Messages(LogLevel.Warning));
        // Instance is read with this scene made current, and it must still be the first manager,
        // not the destroyed one.
        using (level.Scene.MakeCurrent()) Assert.Same(level.Board, BoardManager.Instance);
    }
}
