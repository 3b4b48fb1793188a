using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.UI;

/// <summary>
/// What a waiting cell looks like: a light shade over the screen that catches every press (a request is out, so
/// a second tap cannot start a second one), a dark rounded box in the middle with a spinner, and the cell's text
/// under it when it has one ("Content/Text"). Cells of the payment layer's waits are drawn on the payment canvas.
/// </summary>
public static class WaitingCellLook
{
    private static readonly Color Shade = new(0f, 0f, 0f, 0.25f);

    /// <summary>Gives the indicator its look: cells are made on <paramref name="layer"/> when no parent of the interface is given.</summary>
    public static void Attach(WaittingUI waiting, Node layer)
    {
        // A cell of no parent of its own is made on the layer (named as the indicator, so the cell is "Waitting_WaittingUI").
        waiting.cellFactory = parent => Build(ReferenceEquals(parent, waiting.Node) ? layer : parent);
        waiting.CellChanged += cell =>
        {
            if (cell.Node.FindChild("Content/Text")?.GetComponent<UiText>() is not { } text) return;
            text.Node.SetActive(cell.TextVisible);
            if (cell.TextVisible) text.Text = cell.text_desc ?? "";
        };
    }

    /// <summary>One cell under <paramref name="parent"/>, filling it.</summary>
    public static Node Build(Node parent)
    {
        UiImage shade = Ui.Image(parent, "Cell", Shade);
        UiImage box = Ui.Image(shade.Node, "Content", UiPalette.Toast, 48f)
            .At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(300f, 300f));
        box.RaycastTarget = false;
        UiRect spinner = Ui.Rect(box.Node, "Spinner").At(UiRect.Anchor.Center, new Vector2(0f, -10f), new Vector2(150f, 150f));
        var dots = new UiImage[ImageSpiner.Dots];
        for (int i = 0; i < dots.Length; i++)
        {
            float angle = i * MathF.Tau / dots.Length;
            dots[i] = Ui.Circle(spinner.Node, "Dot" + i, Color.White)
                .At(UiRect.Anchor.Center, new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * 56f, new Vector2(30f, 30f));
            dots[i].RaycastTarget = false;
        }
        spinner.Node.AddComponent(new ImageSpiner { dots = dots });
        UiText text = Ui.Text(box.Node, "Text", "", 36f, Color.White).At(UiRect.Anchor.Bottom, new Vector2(0f, -16f), new Vector2(280f, 50f), new Vector2(0.5f, 1f));
        text.ShrinkToFit = true;
        text.Node.SetActive(false);
        return shade.Node;
    }
}

/// <summary>
/// The spinner of a waiting cell. The interface draws no rotation, so the turn is a bright dot travelling round a
/// ring of dots at <see cref="speed"/> degrees a second (negative: clockwise), on real time.
/// </summary>
public sealed class ImageSpiner : Behaviour
{
    public const int Dots = 8;

    public float speed = -200f;
    public UiImage[] dots = [];

    private float angle;

    protected override void Update()
    {
        if (Scene is not { } scene || dots.Length == 0) return;
        angle = (angle - speed * scene.Time.UnscaledDeltaTime) % 360f;
        if (angle < 0f) angle += 360f;
        float head = angle / 360f * dots.Length;
        for (int i = 0; i < dots.Length; i++)
        {
            // How far behind the head this dot is, in dots: the head is white, the tail fades.
            float behind = (head - i + dots.Length) % dots.Length;
            float a = 1f - Math.Min(1f, behind / (dots.Length - 1)) * 0.8f;
            dots[i].Color = new Color(1f, 1f, 1f, a);
        }
    }
}
