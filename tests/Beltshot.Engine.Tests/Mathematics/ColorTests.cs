/*
 * Checks how Color reads HTML colour text and writes it back. Parsed channels are turned into
 * bytes before comparing, so the tests do not depend on the exact float values.
 */
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Tests.Mathematics;

public class ColorTests
{
    [Theory]
    [InlineData("#FF0000FF", 255, 0, 0, 255)]
    [InlineData("#ff000080", 255, 0, 0, 128)]
    [InlineData("#00FF00", 0, 255, 0, 255)]       // six digits are opaque
    [InlineData("#F0F", 255, 0, 255, 255)]
    [InlineData("#F0F8", 255, 0, 255, 136)]
    [InlineData("  #0000FF01 ", 0, 0, 255, 1)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Cyan", 0, 255, 255, 255)]
    public void HtmlColoursParse(string text, int r, int g, int b, int a)
    {
        // A short form doubles its digits, so the 8 in #F0F8 becomes hex 88, which is 136. Spaces
        // around the text and the case of names do not matter.
        Assert.True(Color.TryParseHtml(text, out Color c));
        Assert.Equal((r, g, b, a), (Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A)));
    }

    /// <summary>
    /// "#+1234567" has the right length of eight after the hash, so the sign itself has to be
    /// refused, which a lenient number parser might accept.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("FF0000")]
    [InlineData("#+1234567")]
    [InlineData("notacolour")]
    public void NonColoursDoNotParse(string? text) => Assert.False(Color.TryParseHtml(text, out _));

    [Fact]
    public void LevelStringsRoundTripAsEightUpperCaseDigits()
    {
        Assert.True(Color.TryParseHtml("#1a2B3c4D", out Color c));
        // The input mixes cases, so this also shows that the bytes survive the way through the
        // channels unchanged.
        Assert.Equal("#1A2B3C4D", c.ToHtmlRgba());
    }
}
