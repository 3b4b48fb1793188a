using System.Numerics;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Tests.Board;

public class BoardFeverTargetTests
{
    // One row of five cells, red red blue red red, at x = -2 … 2 on the level root.
    private const string Row = """
        {"width":5,"height":1,"cells":[
          {"row":0,"col":0,"color":"#FF0000"},{"row":0,"col":1,"color":"#FF0000"},{"row":0,"col":2,"color":"#0000FF"},
          {"row":0,"col":3,"color":"#FF0000"},{"row":0,"col":4,"color":"#FF0000"}]}
        """;

    private const int Red = 0;
    private const int Blue = 1;

    [Theory]
    [InlineData(1.9f, 0f, "", "", Red, 4)]         // the nearest, measured on the board's plane from high above
    [InlineData(0f, 0f, "", "", Red, 1)]           // two at the same distance: the first spawned
    [InlineData(0f, 0f, "1", "", Red, 3)]          // a cube a bullet flies to is no target
    [InlineData(0.2f, 0f, "", "1,3", Red, 4)]      // nor one another shooter of this wave took
    [InlineData(-3f, 9f, "", "", Blue, 2)]         // only the wanted colour
    [InlineData(0f, 0f, "0,1", "3,4", Red, -1)]    // none left
    public void TheTargetIsTheNearestFreeCubeOfTheColour(float x, float z, string assigned, string reserved, int colour, int expected)
    {
        var level = new LevelScene();
        level.Board.BuildBoardFromJson(Row);
        List<PixelCube> cubes = level.Cubes();
        foreach (int col in Columns(assigned)) cubes[col].SetAssignBullet(true);
        var taken = new HashSet<PixelCube>();
        foreach (int col in Columns(reserved)) taken.Add(cubes[col]);

        PixelCube? target = level.Board.FindClosestFeverTargetCubeExcluding(colour, new Vector3(x, 30f, z), taken);

        Assert.Equal(expected, target is null ? -1 : cubes.IndexOf(target));
    }

    private static IEnumerable<int> Columns(string list) =>
        list.Length == 0 ? [] : list.Split(',').Select(int.Parse);
}
