/*
 * Checks the camera's framing by projecting scene geometry through the game's camera and comparing
 * the resulting pixels with the rectangle from SceneFraming.SceneRect. Both tests start a
 * PlayedGame from a shipped level and go through Resize, which sets the screen size and runs one
 * frame so that the fit is redone before anything is measured. The first test sweeps window shapes
 * and levels, checking box corners and label positions; the second compares the board's width in
 * pixels between window sizes.
 */
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Setup;

namespace Beltshot.Game.Tests.Setup;

/// <summary>The camera's framing: whatever the window's shape, the whole scene a player plays with is on screen.</summary>
public class SceneFramingTests
{
    /// <summary>
    /// Searched for once, when the type is first used; if the search throws, the tests here fail
    /// with a type initialisation error.
    /// </summary>
    private static readonly string LevelsFolder = FindLevels();

    public static TheoryData<int, int, int> Shapes()
    {
        // Six window shapes times three levels give 18 cases, from very tall (320 by 1400) to very
        // wide (2560 by 720).
        var data = new TheoryData<int, int, int>();
        (int, int)[] windows = [(540, 960), (1080, 2340), (1000, 1000), (1920, 1080), (2560, 720), (320, 1400)];
        foreach ((int w, int h) in windows)
            foreach (int level in (int[])[1, 30, 60])
                data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPartOfBoardBeltSlotsAndQueueProjectsInsideTheSceneRectangle(int width, int height, int level)
    {
        var game = new PlayedGame(File.ReadAllText(Path.Combine(LevelsFolder, $"{level}.json")));
        Resize(game, width, height);
        Assert.NotEmpty(game.Queue);
        UiBox rect = SceneFraming.SceneRect(width, height);
        // A pixel of slack for rounding; the rectangle itself lies inside the window.
        UiBox allowed = new(rect.X - 1f, rect.Y - 1f, rect.Width + 2f, rect.Height + 2f);
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height);

        int checkedPoints = 0;
        foreach (Node part in Parts(game.Game))
        {
            var renderers = new List<MeshRenderer>();
            part.GetComponentsInChildren(renderers);
            foreach (MeshRenderer renderer in renderers)
            {
                // The shooters behind a deep queue's shown rows are drawn at no size: counted, not shown.
                if (renderer.Node.LossyScale == Vector3.Zero) continue;
                for (int k = 0; k < 8; k++)
                {
                    // The three bits of k pick the sign on each axis, so 0 to 7 give the eight
                    // corners of a unit cube about the origin: k = 5 (binary 101) gives (0.5,
                    // -0.5, 0.5). LocalToWorld then carries the corner to where the node's scale,
                    // turn and place put it.
                    var corner = new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
                    AssertInside(game.Game.Camera, Vector3.Transform(corner, renderer.Node.LocalToWorld), allowed, renderer.Node);
                    checkedPoints++;
                }
            }
            var labels = new List<TextLabel>();
            part.GetComponentsInChildren(labels);
            // A label counts as a single point, its node's position, and adds nothing to
            // checkedPoints.
            foreach (TextLabel label in labels)
                if (label.Node.LossyScale != Vector3.Zero) AssertInside(game.Game.Camera, label.Node.Position, allowed, label.Node);
        }
        // Keeps the test from passing on a nearly empty scene: at eight points a renderer, more
        // than 1000 takes at least 126 visible renderers.
        Assert.True(checkedPoints > 1000, "the board, belt, slots and queue were all found");
    }

    [Fact]
    public void AResizedWindowIsFittedAgainAndTheSceneGrowsWithIt()
    {
        var game = new PlayedGame(File.ReadAllText(Path.Combine(LevelsFolder, "30.json")));
        Resize(game, 540, 960);
        float small = BoardWidthOnScreen(game);
        Resize(game, 1080, 1920);
        Assert.Equal((1080, 1920), game.Game.Framing.FittedSize);
        // Doubling both sides keeps the window's shape, so the board must double as well, to
        // within half a pixel.
        Assert.Equal(2f * small, BoardWidthOnScreen(game), 0.5f);
        // Landscape: the height limits the scene, and the boosters stand aside in a column, so the board grows more
        // than the height does, by the height the booster row gave back.
        Resize(game, 1920, 1080);
        // The height grows by 1080 / 960 = 1.125; the further factor of 1.1 asks for more than
        // 1.2375 times the small width.
        Assert.True(BoardWidthOnScreen(game) > small * 1080f / 960f * 1.1f, $"{BoardWidthOnScreen(game):0} px");
    }

    private static float BoardWidthOnScreen(PlayedGame game)
    {
        float a = GameSceneBuilder.BeltHalfSize;
        Camera camera = game.Game.Camera;
        return camera.WorldToScreenPoint(new Vector3(a, 0f, 0f)).X - camera.WorldToScreenPoint(new Vector3(-a, 0f, 0f)).X;
    }

    private static void Resize(PlayedGame game, int width, int height)
    {
        game.Scene.Rendering.Screen.Width = width;
        game.Scene.Rendering.Screen.Height = height;
        game.Host.RunFrames(1);
    }

    private static IEnumerable<Node> Parts(GameScene game) =>
        [game.BoardManager.Node, game.Conveyor.Node, game.WaitingSlots.Node, game.Queue.Node, game.Framing.queueMat!];

    private static void AssertInside(Camera camera, Vector3 world, UiBox allowed, Node node)
    {
        // Z has to be positive because a point behind the camera can still yield an x and y inside
        // the rectangle.
        Vector3 p = camera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f && p.X >= allowed.X && p.X <= allowed.Right && p.Y >= allowed.Y && p.Y <= allowed.Bottom,
            $"{node.Name} of {node.Parent?.Name} at {world} shows at ({p.X:0}, {p.Y:0}), outside {allowed}");
    }

    internal static string FindLevels()
    {
        // Climbs from the test binaries' folder towards the root and takes the first levels folder
        // holding 60.json, the highest level Shapes asks for.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "levels");
            if (File.Exists(Path.Combine(candidate, "60.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("the shipped levels folder was not found above " + AppContext.BaseDirectory);
    }
}
