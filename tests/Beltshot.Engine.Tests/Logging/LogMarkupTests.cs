/*
 * Checks the two ways of handling rich-text tags in log messages: Strip removes them, and ToAnsi
 * turns them into terminal escape codes. Both must recognise the same small set of tags and leave
 * other angle brackets alone, since messages can hold comparisons or HTML. The expected values are
 * written out in full, so a change to a single code shows up.
 */
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Tests.Logging;

public sealed class LogMarkupTests
{
    /// <summary>
    /// The start of a terminal sequence. It has to be a constant to be joined into the attribute
    /// arguments below.
    /// </summary>
    private const string E = "\u001b[";

    [Theory]
    [InlineData("<color=purple>LaunchPaypalCharge_PayC.order_no => 7731</color>", "LaunchPaypalCharge_PayC.order_no => 7731")]
    [InlineData("<color=#00FFDFFF>Failed</color>", "Failed")]
    [InlineData("<color=orange>ConfirmResult: status=2 error_code= tips_msg=</color>", "ConfirmResult: status=2 error_code= tips_msg=")]
    [InlineData("<color=purple>【PayCenter Response pay】 </color>{\"ok\":1}", "【PayCenter Response pay】 {\"ok\":1}")]
    [InlineData(" <size=36><color=#ff0000ff>sub_string=/done</color></size>\nscript=x\n", " sub_string=/done\nscript=x\n")]
    [InlineData("<COLOR=Red>loud</COLOR>", "loud")]
    [InlineData("<color=\"red\">quoted</color>", "quoted")]
    [InlineData("<b>bold</b> and <i>slanted</i>", "bold and slanted")]
    [InlineData("<color=orange>left open", "left open")]
    [InlineData("stray close</color>", "stray close")]
    // Only the known tags are markup: comparisons, HTML in a reply and half tags stay as written.
    [InlineData("coins < 200 and lives > 0", "coins < 200 and lives > 0")]
    [InlineData("<html><body>502</body></html>", "<html><body>502</body></html>")]
    [InlineData("<color>no value</color>", "<color>no value")]
    [InlineData("<b=1>odd</b>", "<b=1>odd")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<<color=red>x</color>", "<x")]
    [InlineData("", "")]
    public void StripLeavesTheTextWithoutItsTags(string marked, string plain)
    {
        // Tags are judged one by one, not in pairs: an opening color tag without a value stays as
        // text, while its closing tag is still removed. In "<<color=red>x" the first bracket is
        // plain text and the tag starts at the second.
        Assert.Equal(plain, LogMarkup.Strip(marked));
    }

    [Fact]
    public void TextWithoutMarkupIsReturnedAsItIs()
    {
        string text = "BoardManager: invalid level JSON.";
        // The same instance comes back, so plain messages cost no copy, and ToAnsi adds no reset
        // to them.
        Assert.Same(text, LogMarkup.Strip(text));
        Assert.Same(text, LogMarkup.ToAnsi(text));
    }

    [Theory]
    [InlineData("<color=purple>p</color>", E + "38;2;128;0;128mp" + E + "39m" + E + "0m")]
    [InlineData("<color=#00C4FDFF>req</color>", E + "38;2;0;196;253mreq" + E + "39m" + E + "0m")]
    [InlineData("<color=#0F0>g</color>", E + "38;2;0;255;0mg" + E + "39m" + E + "0m")]
    // An inner colour gives way to the outer one again, not to the terminal's default.
    [InlineData("<color=red>a<color=blue>b</color>c</color>",
        E + "38;2;255;0;0ma" + E + "38;2;0;0;255mb" + E + "38;2;255;0;0mc" + E + "39m" + E + "0m")]
    [InlineData("<color=nonsense>n</color>", E + "39mn" + E + "39m" + E + "0m")]
    [InlineData("<color=orange>left open", E + "38;2;255;165;0mleft open" + E + "0m")]
    [InlineData("<b>bold</b>", E + "1mbold" + E + "22m" + E + "0m")]
    [InlineData("<size=36>big</size>", "big")]
    public void ToAnsiTurnsTagsIntoTerminalColours(string marked, string expected)
    {
        // For red a, blue b, c, the first close brings red back and the second gives 39, the
        // default foreground; the final 0 resets everything. An unknown colour also gives 39. A
        // tag left open still gets the 0, so its colour cannot run into the next line. Short #0F0
        // doubles its digits, alpha is ignored, and size leaves no code at all.
        Assert.Equal(expected, LogMarkup.ToAnsi(marked));
    }
}
