using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>
/// The game's look in one place: the colours of the palette by role, the sizes of cards, ribbons and buttons, and
/// small builders for the pieces every screen shares (a ribbon title, a caption, a coloured button), so each panel
/// and popup builds its own content in the same style.
/// </summary>
public sealed class UiTheme
{
    public static readonly UiTheme Default = new();

    public Color Scrim { get; init; } = UiPalette.Scrim;
    public Color Card { get; init; } = UiPalette.Card;
    public Color CardDepth { get; init; } = UiPalette.Hex("#DCE3EE");
    public Color CardShadow { get; init; } = UiPalette.CardShadow;
    public Color Ink { get; init; } = UiPalette.Ink;
    public Color InkSoft { get; init; } = UiPalette.Hex("#6B7385");
    public Color Primary { get; init; } = UiPalette.Primary;
    public Color PrimaryDepth { get; init; } = UiPalette.PrimaryDepth;
    public Color Secondary { get; init; } = UiPalette.Secondary;
    public Color SecondaryDepth { get; init; } = UiPalette.SecondaryDepth;
    public Color Danger { get; init; } = UiPalette.Danger;
    public Color DangerDepth { get; init; } = UiPalette.DangerDepth;
    public Color RibbonColor { get; init; } = UiPalette.Ribbon;
    public Color RibbonDepth { get; init; } = UiPalette.RibbonDepth;
    public Color Coin { get; init; } = UiPalette.Coin;
    public Color Life { get; init; } = UiPalette.Life;
    public Color BarFace { get; init; } = UiPalette.Hex("#1E2230") with { A = 0.72f };

    public float CardRadius { get; init; } = 56f;
    public float TitleSize { get; init; } = 76f;
    public float BodySize { get; init; } = 48f;
    public Vector2 WideButton { get; init; } = new(560f, 150f);
    public Vector2 RoundButton { get; init; } = new(140f, 140f);

    /// <summary>An orange ribbon with the title across the top edge of a card.</summary>
    public UiImage Ribbon(Node card, string title)
    {
        UiImage ribbon = Ui.Image(card, "Ribbon", RibbonColor, 40f)
            .At(UiRect.Anchor.Top, new Vector2(0f, -40f), new Vector2(620f, 140f), new Vector2(0.5f, 0f));
        ribbon.Depth = 12f;
        ribbon.DepthColor = RibbonDepth;
        ribbon.RaycastTarget = false;
        Ui.Label(ribbon.Node, "Title", title, TitleSize).Fill(24f, 8f, 24f, 8f);
        return ribbon;
    }

    /// <summary>Dark body text on a card.</summary>
    public UiText Caption(Node parent, string name, string text, float? size = null)
    {
        UiText caption = Ui.Text(parent, name, text, size ?? BodySize, Ink);
        caption.Wrap = true;
        caption.ShrinkToFit = true;
        return caption;
    }

    public UiButton PrimaryButton(Node parent, string name, string label, UiIcon icon = UiIcon.None) =>
        Ui.Button(parent, name, Primary, PrimaryDepth, label, icon);

    public UiButton SecondaryButton(Node parent, string name, string label, UiIcon icon = UiIcon.None) =>
        Ui.Button(parent, name, Secondary, SecondaryDepth, label, icon);

    /// <summary>The red round close button at a card's top-right corner.</summary>
    public UiButton CloseButton(Node card) =>
        Ui.AsCloseButton(Ui.IconButton(card, "Close", UiIcon.Close, Danger, DangerDepth)
            .At(UiRect.Anchor.TopRight, new Vector2(-20f, 20f), new Vector2(120f, 120f), new Vector2(0.5f, 0.5f)));
}
