/*
 * Holds the fixed colours that interface code reads by role, such as the starting disabled tint of
 * UiSelectable. Static initializers build them once, most through Hex, so a malformed literal
 * compiles but surfaces as a TypeInitializationException when the palette is first initialized.
 */
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.UI;

/// <summary>The interface's colours, one role each (faces and the darker "depth" under them).</summary>
public static class UiPalette
{
    public static readonly Color Primary = Hex("#4CC764");
    public static readonly Color PrimaryDepth = Hex("#2E9A47");
    public static readonly Color Secondary = Hex("#3DA5F5");
    public static readonly Color SecondaryDepth = Hex("#2277C9");
    public static readonly Color Danger = Hex("#FF5A5F");
    public static readonly Color DangerDepth = Hex("#C7383D");
    public static readonly Color Coin = Hex("#FFC83A");
    public static readonly Color CoinRim = Hex("#E09A12");
    public static readonly Color Life = Hex("#FF4D6D");
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color CardShadow = new(0f, 0f, 0f, 0.18f);
    public static readonly Color Ribbon = Hex("#FF8A3D");
    public static readonly Color RibbonDepth = Hex("#D9652A");
    public static readonly Color Ink = Hex("#2B2F3A");
    /// <summary>
    /// The with expression replaces the alpha that Hex parsed, so 0.6 alone sets the opacity; Toast
    /// puts 0.85 on the same RGB.
    /// </summary>
    public static readonly Color TextOutline = Hex("#1E2230") with { A = 0.6f };
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Toast = Hex("#1E2230") with { A = 0.85f };
    /// <summary>
    /// UiSelectable replaces this alpha with the normal colour's when it tints a disabled image, so
    /// only the RGB counts there.
    /// </summary>
    public static readonly Color Disabled = Hex("#B8BFC9");
    public static readonly Color Field = Hex("#EEF1F6");

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; a malformed text is a mistake in the code and throws.</summary>
    public static Color Hex(string html) =>
        Color.TryParseHtml(html, out Color c) ? c : throw new ArgumentException($"not a colour: '{html}'", nameof(html));
}
