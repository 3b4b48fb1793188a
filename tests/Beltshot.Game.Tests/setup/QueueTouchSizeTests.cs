/*
 * Plays shipped and remixed levels, resizes the window and measures the queue as it appears on
 * screen. Each queued shooter is either on a shown place, where its tap box and number are
 * projected through the camera and compared with scaled minimums, or behind the shown rows, where
 * it must not be drawn. The hidden ones are then matched against the "+N" labels of the columns. A
 * second test sends a front shooter off and follows a hidden one into view.
 */
using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Game.Levels;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>
/// A deep queue must not shrink what the player taps: on every shipped level and a sample of remixes, at every
/// window shape, each shooter shown in the queue takes a tap the size of a button (140 × 140 at the 1080 × 1920
/// reference, scaled with the window) and its number reads at least at the interface's small type (34), while the
/// shooters behind the shown rows are counted ("+N") rather than drawn.
/// </summary>
public class QueueTouchSizeTests
{
    private const float TouchUnits = 140f;
    private const float SmallTypeUnits = 34f;

    /// <summary>
    /// Narrow, square and wide shapes, so that sometimes the width and sometimes the height limits
    /// the scale.
    /// </summary>
    private static readonly (int Width, int Height)[] Windows =
        [(540, 960), (1080, 2340), (1920, 1080), (1000, 1000), (2560, 720), (400, 900), (1000, 600)];

    private static readonly ResourceRegistry Shipped = new(AppContext.BaseDirectory);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 60; level++) data.Add(level);
        data.Add(75);
        // Steps through 74, 111, 148 and so on up to 1998; 75 and 137 fall outside this series, so
        // they are added separately.
        for (int level = 74; level <= 2000; level += 37) data.Add(level);
        data.Add(137);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShownShootersAndTheirNumbersKeepTheTouchSizeAtEveryWindowShape(int level)
    {
        // A remix may be refused only up to level 60, where the level's own file is read instead
        // and the remix text is ignored.
        Assert.True(LevelRemixer.TryRemix(level, Shipped, out string remix) || level <= 60);
        string json = level <= 60 ? File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", $"{level}.json")) : remix;
        var game = new PlayedGame(json);
        FollowerQueue queue = game.Game.Queue;
        foreach ((int width, int height) in Windows)
        {
            game.Scene.Rendering.Screen.Width = width;
            game.Scene.Rendering.Screen.Height = height;
            // Frames must run after the resize so that the layout is measured for the new window
            // and not the previous one.
            game.Host.RunFrames(2);
            Camera camera = game.Game.Camera;
            // The tighter side decides: 540 × 960 gives 0.5, so a tap box must be 70 px, while
            // 2560 × 720 gives 0.375 from its height, so 52.5 px.
            float scale = MathF.Min(width / 1080f, height / 1920f);
            string where = $"level {level} at {width} × {height}";
            int shown = 0, hidden = 0;
            for (int i = 0; i < queue.Followers.Count; i++)
            {
                // Empty places and shooters no longer in the queue count as neither shown nor
                // hidden.
                if (queue.Followers[i] is not { State: FollowerState.IN_QUEUE } shooter) continue;
                if (!queue.IsShownPlace(i))
                {
                    hidden++;
                    Assert.False(IsDrawn(shooter), $"{where}: shooter {i}, behind the shown rows, is drawn");
                    continue;
                }
                shown++;
                (Vector2 min, Vector2 max) = TapBox(camera, shooter.Node.GetComponent<BoxCollider>()!);
                // Half a pixel of slack absorbs rounding in the projection.
                Assert.True(max.X - min.X >= TouchUnits * scale - 0.5f && max.Y - min.Y >= TouchUnits * scale - 0.5f,
                    $"{where}: shooter {i} takes taps on {max.X - min.X:0} × {max.Y - min.Y:0} px, under {TouchUnits * scale:0}");
                Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"{where}: shooter {i} is cut by the window's edge");
                TextLabel number = shooter.ammoTextMesh!;
                float numberHeight = TextHeight(camera, number);
                Assert.True(numberHeight >= SmallTypeUnits * scale - 0.5f, $"{where}: shooter {i}'s number is {numberHeight:0.0} px high, under {SmallTypeUnits * scale:0.0}");
            }
            Assert.True(shown > 0, $"{where}: the queue shows its shooters");
            int counted = 0;
            for (int column = 0; column < queue.columnLimit; column++)
            {
                int n = queue.HiddenCountInColumn(column);
                counted += n;
                // A column with nothing hidden needs no label, so its label is not looked up.
                if (n == 0) continue;
                TextLabel label = queue.DepthLabel(column)!;
                Assert.Equal($"+{n}", label.Text);
                Assert.True(label.IsActiveAndEnabled, $"{where}: column {column}'s count is shown");
                Assert.True(TextHeight(camera, label) >= SmallTypeUnits * scale - 0.5f, $"{where}: column {column}'s count is too small to read");
            }
            // The columns' own counts must add up to the hidden shooters found one by one above.
            Assert.Equal(hidden, counted);
        }
    }

    [Fact]
    public void AShooterLeavingTheFrontBringsTheNextHiddenOneIntoSightAndTheCountDrops()
    {
        var game = new PlayedGame(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "38.json")));
        FollowerQueue queue = game.Game.Queue;
        int columns = queue.columnLimit, shown = queue.ShownRowCount;
        Assert.True(queue.RowCount > shown, "level 38's queue is deeper than the rows shown");
        int before = queue.HiddenCountInColumn(0);
        // Places run row by row, so this is column 0 of the first hidden row. With 3 rows shown
        // and 2 columns it is index 6, and closing up moves it to index 4.
        Follower comingUp = queue.Followers[shown * columns]!;
        Assert.False(IsDrawn(comingUp));

        game.ClickOn(queue.Followers[0]!);
        Assert.True(game.RunUntil(() => queue.Followers[(shown - 1) * columns] == comingUp, 2f), "the column closed up");
        // The list can change before the shooter has finished moving and growing, so half a second
        // more is played before its size is checked.
        game.Host.RunFrames(30);

        Assert.True(IsDrawn(comingUp), "the shooter that moved into the last shown row is drawn");
        Assert.Equal(queue.shownShooterScale, comingUp.Node.LocalScale.X, 0.01f);
        Assert.Equal(before - 1, queue.HiddenCountInColumn(0));
        Assert.Equal($"+{before - 1}", queue.DepthLabel(0)!.Text);
    }

    private static bool IsDrawn(Follower shooter)
    {
        var renderers = new List<MeshRenderer>();
        shooter.Node.GetComponentsInChildren(renderers);
        // A shooter counts as hidden either when scaled to zero or when all its mesh renderers are
        // off.
        return shooter.Node.LocalScale.X > 0f && renderers.Exists(r => r.Enabled);
    }

    private static (Vector2 Min, Vector2 Max) TapBox(Camera camera, BoxCollider box)
    {
        // Starting from the opposite extremes lets the first projected corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Matrix4x4 toWorld = box.Node.LocalToWorld;
        for (int k = 0; k < 8; k++)
        {
            // Three bits of k choose minus or plus half the size on each axis, so k = 5 gives (+,
            // -, +). Bounds round all eight corners hold the whole box, however the camera tilts
            // it.
            var corner = box.Center + box.Size * new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            Vector3 p = camera.WorldToScreenPoint(Vector3.Transform(corner, toWorld));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    // A label faces the camera, so its height on screen is its size along the camera's up axis where it stands.
    private static float TextHeight(Camera camera, TextLabel label)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, camera.Node.Rotation);
        // The world scale is used because a label's parents may shrink or enlarge it.
        float size = label.Size * MathF.Abs(label.Node.LossyScale.Y);
        Vector3 at = label.Node.Position;
        // Half the size is projected each way from the label's position, which is taken as its
        // middle; the absolute value makes the direction of screen Y irrelevant.
        return MathF.Abs(camera.WorldToScreenPoint(at + up * (0.5f * size)).Y - camera.WorldToScreenPoint(at - up * (0.5f * size)).Y);
    }
}
