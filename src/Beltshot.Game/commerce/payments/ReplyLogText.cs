using System.Text.RegularExpressions;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// What of a pay-center reply may reach the log. A launch reply carries the payment page's address, with the
/// order's tokens in it, and the page's helper scripts; both are replaced by a mark, the rest is logged as sent.
/// </summary>
public static partial class ReplyLogText
{
    public const string Hidden = "(hidden)";

    public static string Of(string? body) =>
        string.IsNullOrEmpty(body) ? "" : PageFields().Replace(body, m => $"\"{m.Groups["key"].Value}\":\"{Hidden}\"");

    // "url": "...", "javascripts": [...], "javascript": "..." with any white space, an escaped quote kept inside.
    [GeneratedRegex("""
        "(?<key>url|javascripts?)"\s*:\s*(?:"(?:[^"\\]|\\.)*"|\[(?:[^\[\]"]|"(?:[^"\\]|\\.)*")*\])
        """, RegexOptions.IgnorePatternWhitespace)]
    private static partial Regex PageFields();
}
