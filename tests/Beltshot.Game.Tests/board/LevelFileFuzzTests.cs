using System.Text.RegularExpressions;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Tests.Board;

/// <summary>
/// Thousands of damaged level files: each either builds a sound board or is refused with one of the
/// board's logged errors, and none throws.
/// </summary>
public partial class LevelFileFuzzTests
{
    private const int Cases = 4000;

    private static readonly string[] seeds =
    [
        """
        {"width":3,"height":3,"ColumnLimit":2,"cells":[
          {"row":0,"col":0,"color":"#FF0000FF","colorIndex":0},{"row":0,"col":1,"color":"#00FF00FF"},
          {"row":1,"col":1,"color":"#ff0000ff"},{"row":2,"col":2,"color":"#0000FF00"},
          {"row":2,"col":0,"color":""}],
         "followers":[{"index":0,"color":"#FF0000FF","num":2,"elementType":1},{"index":1,"color":"#00FF00FF","num":1}]}
        """,
        """{"cells":[{"row":4,"col":6,"color":"#123456"},{"row":0,"col":0,"color":"#FFFFFF01"}],"followers":[]}""",
        """{"width":100000,"height":3,"cells":[{"row":0,"col":0,"color":"#FF0000FF"},{"row":1,"col":50000,"color":"#FF0000FF"},{"row":2,"col":99999,"color":"#00FF00FF"}]}""",
    ];

    // Values of another kind, extreme numbers, stray text (lone surrogates and control characters too), any
    // character at all for a flipped one; a cell record becomes null, and deep arrays go in under an ignored key.
    private static readonly LevelFileDamage damage = new()
    {
        SwappedValues = LevelFileDamage.ValuesOfAnotherKind,
        ExtremeNumbers =
            ["100000", "-5", "-1", "0", "2147483647", "2147483648", "-2147483648", "-2147483649", "1e20", "1e400", "-1e400",
             "99999999999999999999", "0.0", "3.0", "1e2", "4.5"],
        Garbage =
            ["{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\uD800", "\uD800", "\uDFFF", "\0", "\u0001", "é", "💥", "/*", "NaN",
             "Infinity", "nul", "tru", " ", "\n", "\"cells\"", "\"width\":", "null,", "{\"row\":", "]]]]", "{{{{"],
        FlippedCharacters = (0, 0x10000),
        OwnDamages =
        [
            (json, random) => LevelFileDamage.ReplaceOne(json, CellRecord(), random, "null"),
            (json, random) => json.Insert(random.Next(json.Length + 1), Nested(random)),
        ],
    };

    [GeneratedRegex(@"\{""row""[^{}]*\}")]
    private static partial Regex CellRecord();

    [Fact]
    public void DamagedLevelFilesBuildASoundBoardOrAreRefusedWithALoggedError()
    {
        var level = new LevelScene();
        BoardManager board = level.Board;
        var random = new Random(20240611);
        string[] allowedErrors = ["BoardManager: invalid level JSON.", "BoardManager: invalid width/height values."];
        const string TooLarge = "a level is at most 128 x 128.";
        int built = 0;
        int refused = 0;

        for (int i = 0; i < Cases; i++)
        {
            string json = damage.Mutate(seeds[random.Next(seeds.Length)], random);
            var before = new List<Node?>(board.SpawnedCubes);
            level.Log.Clear();

            board.BuildBoardFromJson(json);

            List<string> errors = level.Messages(LogLevel.Error);
            Assert.True(errors.Count <= 1, $"case {i}: {string.Join(" | ", errors)}");
            foreach (string warning in level.Messages(LogLevel.Warning))
                Assert.Contains("too large for the colour index matrix", warning);
            if (errors.Count == 1)
            {
                if (!errors[0].EndsWith(TooLarge, StringComparison.Ordinal)) Assert.Contains(errors[0], allowedErrors);
                Assert.Equal(before, board.SpawnedCubes);
                refused++;
            }
            else
            {
                AssertSoundBoard(board, json, i);
                built++;
            }
            level.Scene.FlushDestroyed();
        }

        // The damage reaches both outcomes, so neither half of the check is vacuous.
        Assert.True(built > Cases / 10, $"built {built}");
        Assert.True(refused > Cases / 10, $"refused {refused}");
    }

    private static void AssertSoundBoard(BoardManager board, string json, int i)
    {
        // Never more cubes than the file has cell records.
        int records = json.Split('{').Length - 1;
        Assert.True(board.SpawnedCubes.Count <= records, $"case {i}: {board.SpawnedCubes.Count} cubes from {records} records");
        for (int c = 0; c < board.SpawnedCubes.Count; c++)
        {
            Node cube = board.SpawnedCubes[c]!;
            Assert.False(cube.IsDestroyed);
            Assert.Same(board.levelRoot, cube.Parent);
            int colorIndex = cube.GetComponent<PixelCube>()!.ColorIndex;
            Assert.InRange(colorIndex, 0, records);
        }
        (int rows, int columns) = board.DebugColorIndexMatrixSize;
        Assert.Equal((long)rows * columns, board.DebugColorIndexMatrixValues.Count);
        Assert.True(board.DebugColorIndexMatrixValues.Count <= BoardManager.MaxDebugMatrixCells);
        Assert.True(board.DebugColorIndexPalette.Count <= records);
    }

    // An ignored key holding deep arrays, sometimes deeper than a level file may nest.
    private static string Nested(Random random)
    {
        int depth = random.Next(1, 120);
        return "\"deep\":" + new string('[', depth) + new string(']', depth) + ",";
    }
}
