/*
 * Checks the colour-blind switch and the symbols that appear on cubes and shooters by playing a
 * small two-colour level. Games that follow one another open separate stores on one save file, so
 * the setting passes between them only through that file. Symbols are found by node name in a walk
 * of the scene tree. They are compared as text made from their parts, so two are equal when
 * meshes, positions, scales and turns print alike.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>The colour-blind aid: a switch kept in the save, and a symbol per colour on every cube and shooter.</summary>
public sealed class ColorBlindAidTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and no
    /// save leaks from one test into another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-colorblind-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private KeyValueStore OpenSave() => new(Path.Combine(folder, "save.json"), new Logger());

    /// <summary>
    /// Eight blue cubes round one red one: both colours occur on the board and in the queue, which
    /// the symbol comparison below depends on.
    /// </summary>
    private static readonly string TwoColours = LevelPlayTests.RingLevel(LevelPlayTests.Blue, LevelPlayTests.Red,
        $"{LevelPlayTests.Shooter(LevelPlayTests.Red, 1)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 8)}", columns: 2);

    [Fact]
    public void TheSwitchIsOffAtFirstAndSurvivesARestartEitherWay()
    {
        var first = new PlayedGame(OpenSave(), TwoColours);
        ColorBlindAid aid = Aid(first);
        Assert.False(aid.IsEnabled);
        Assert.Empty(Symbols(first));

        // The static Instance is read while this game's scene is current; the other calls go
        // through the component found in the scene.
        using (first.Scene.MakeCurrent()) ColorBlindAid.Instance!.SetEnabled(true);

        // Read back from the file alone, as the next start reads it.
        Assert.Equal(1, OpenSave().GetInt(ColorBlindAid.PrefsColorBlindEnabledKey));
        var second = new PlayedGame(OpenSave(), TwoColours);
        Assert.True(Aid(second).IsEnabled);
        Assert.NotEmpty(Symbols(second));

        Aid(second).SetEnabled(false);
        var third = new PlayedGame(OpenSave(), TwoColours);
        Assert.False(Aid(third).IsEnabled);
    }

    [Fact]
    public void EveryCubeAndShooterCarriesTheSymbolOfItsColourAndOnlyWhileTheAidIsOn()
    {
        var game = new PlayedGame(OpenSave(), TwoColours);
        Aid(game).SetEnabled(true);
        game.Host.RunFrames(1);

        var cubes = new List<PixelCube>();
        game.Scene.FindAll(cubes);
        Assert.NotEmpty(cubes);
        var byColour = new Dictionary<int, string>();
        foreach (PixelCube cube in cubes)
        {
            string shape = Shape(cube.Node);
            // The first cube of a colour sets the expected shape, and later cubes of that colour
            // must match it.
            if (byColour.TryGetValue(cube.ColorIndex, out string? seen)) Assert.Equal(seen, shape);
            else byColour[cube.ColorIndex] = shape;
        }
        // Two colours, two different symbols.
        Assert.Equal(2, byColour.Count);
        Assert.NotEqual(byColour.Values.First(), byColour.Values.Last());
        // The shooter's symbol node itself is passed, because its parts hang one level deeper,
        // under "Mark".
        foreach (Follower? shooter in game.Queue)
            Assert.Equal(byColour[shooter!.ColorIndex], Shape(shooter.Node.FindChild(ColorSymbols.NodeName)!, badge: true));

        Aid(game).SetEnabled(false);
        game.Host.RunFrames(1);
        Assert.Empty(Symbols(game));
    }

    [Fact]
    public void TheSymbolsOfALevelAreAllDifferent()
    {
        var shapes = new HashSet<string>();
        var host = new Scene().CreateNode("Host");
        for (int i = 0; i < ColorSymbols.Count; i++)
        {
            ColorSymbols.Attach(host, i, Beltshot.Engine.Mathematics.Color.White, default, 1f);
            Assert.True(shapes.Add(Shape(host)), $"symbol {i} repeats another");
            host.FindChild(ColorSymbols.NodeName)!.Destroy();
        }
        // The index one past the end gives the first symbol again.
        Assert.Equal(ColorSymbols.For(0), ColorSymbols.For(ColorSymbols.Count));
    }

    private static ColorBlindAid Aid(PlayedGame game) => game.Scene.FindFirst<ColorBlindAid>()!;

    private static List<Node> Symbols(PlayedGame game)
    {
        var found = new List<Node>();
        Collect(game.Scene.Root, found);
        return found;
    }

    private static void Collect(Node node, List<Node> found)
    {
        foreach (Node child in node.Children)
        {
            // Nodes waiting to be destroyed are left out, so a symbol just switched off does not
            // count as present.
            if (child.Name == ColorSymbols.NodeName && !child.IsDestroyPending) found.Add(child);
            Collect(child, found);
        }
    }

    // The parts of a host's symbol: their meshes, places, sizes and turns.
    private static string Shape(Node host, bool badge = false)
    {
        // Takes the newest live symbol, as a destroyed one may still be listed among the children.
        Node symbol = badge ? host : host.Children.Last(c => c.Name == ColorSymbols.NodeName && !c.IsDestroyPending);
        Node marks = badge ? symbol.FindChild("Mark")! : symbol;
        return string.Join(";", marks.Children.Where(c => c.Name == "Part").Select(p =>
            $"{p.GetComponent<Beltshot.Engine.Rendering.MeshRenderer>()!.Mesh.Name} {p.LocalPosition} {p.LocalScale} {p.LocalEulerAngles}"));
    }
}
