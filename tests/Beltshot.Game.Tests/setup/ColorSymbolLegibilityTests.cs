using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Tests.Setup;

/// <summary>
/// The colour-blind aid's symbols read on every shipped level in the smallest window, 540 × 960: each cube's symbol is
/// at least <see cref="MinimumGlyphPixels"/> across on screen and none of its strokes is thinner than
/// <see cref="MinimumStrokePixels"/> (the world is drawn at twice that size and scaled down, so such a stroke is
/// still a solid dark or white line on the cube's face).
/// </summary>
public class ColorSymbolLegibilityTests
{
    public const float MinimumGlyphPixels = 5f;
    public const float MinimumStrokePixels = 1.8f;

    private static readonly string LevelsFolder = SceneFramingTests.FindLevels();

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; File.Exists(Path.Combine(LevelsFolder, $"{level}.json")); level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryCubesSymbolKeepsTheLegibilityFloorAt540By960(int level)
    {
        var game = new PlayedGame(File.ReadAllText(Path.Combine(LevelsFolder, $"{level}.json")));
        game.Scene.Rendering.Screen.Width = 540;
        game.Scene.Rendering.Screen.Height = 960;
        game.Host.RunFrames(1);
        game.Scene.FindFirst<ColorBlindAid>()!.SetEnabled(true);
        game.Host.RunFrames(1);

        var cubes = new List<PixelCube>();
        game.Scene.FindAll(cubes);
        Assert.NotEmpty(cubes);
        Camera camera = game.Game.Camera;
        var forms = new Dictionary<int, string>();
        foreach (PixelCube cube in cubes)
        {
            Node symbol = cube.Node.FindChild(ColorSymbols.NodeName)
                ?? throw new Xunit.Sdk.XunitException($"level {level}: a cube of colour {cube.ColorIndex} has no symbol");
            forms[cube.ColorIndex] = Form(symbol);
            float cubePixels = PixelsAcross(camera, cube.Node);
            float glyph = symbol.LocalScale.X * cubePixels;
            var parts = symbol.Children.Where(c => c.Name == "Part").ToList();
            Assert.NotEmpty(parts);
            float stroke = parts.Min(Stroke) * symbol.LocalScale.X * cubePixels;
            Assert.True(glyph >= MinimumGlyphPixels && stroke >= MinimumStrokePixels,
                $"level {level}: the symbol of colour {cube.ColorIndex} on a {cubePixels:0.0} px cube is {glyph:0.0} px across, its thinnest stroke {stroke:0.00} px");
        }
        // The shooters' badges carry the same forms as the cubes they clear, bold ones included.
        foreach (Beltshot.Game.Play.Shooters.Follower? shooter in game.Queue)
            if (forms.TryGetValue(shooter!.ColorIndex, out string? form))
                Assert.Equal(form, Form(shooter.Node.FindChild(ColorSymbols.NodeName)!.FindChild("Mark")!));
    }

    // The symbol's parts, by mesh, place, turn and proportions (the badge is drawn at another size).
    private static string Form(Node marks) => string.Join(";", marks.Children.Where(c => c.Name == "Part").Select(p =>
        $"{p.GetComponent<MeshRenderer>()!.Mesh.Name} {p.LocalPosition} {p.LocalScale} {p.LocalEulerAngles}"));

    // A cube's width on screen, across its centre.
    private static float PixelsAcross(Camera camera, Node cube)
    {
        Vector3 left = cube.TransformPoint(new Vector3(-0.5f, 0.5f, 0f)), right = cube.TransformPoint(new Vector3(0.5f, 0.5f, 0f));
        return Math.Abs(camera.WorldToScreenPoint(right).X - camera.WorldToScreenPoint(left).X);
    }

    // The narrowest width of a part seen from above, as a share of the symbol's size.
    private static float Stroke(Node part)
    {
        Vector3 s = part.LocalScale;
        return part.GetComponent<MeshRenderer>()!.Mesh.Name switch
        {
            // The tube of a torus is 0.3 of its size across.
            "Torus" => 0.3f * Math.Min(s.X, s.Z),
            // Laid flat: a triangle of base x and height y, whose widest inscribed circle is its stroke.
            "Cone" => s.X * s.Y / (s.X + 2f * MathF.Sqrt(s.X * s.X * 0.25f + s.Y * s.Y)),
            // Laid flat: a half disc x wide and half of y deep.
            "Hemisphere" => Math.Min(s.X, 0.5f * s.Y),
            _ => Math.Min(s.X, s.Z),
        };
    }
}
