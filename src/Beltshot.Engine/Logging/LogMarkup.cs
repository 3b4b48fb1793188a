using System.Globalization;
using System.Text;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Logging;

/// <summary>
/// The rich-text tags some log lines carry ("&lt;color=purple&gt;...&lt;/color&gt;", also size, b and i),
/// removed for plain text or turned into terminal colours. Only those tags are markup: any other '&lt;',
/// such as one in a server reply, stays as it is.
/// </summary>
public static class LogMarkup
{
    private const string Escape = "\u001b[";

    /// <summary>The text without its markup tags; the same string when it has none.</summary>
    public static string Strip(string text) => Render(text, ansi: false);

    /// <summary>The text with colour, bold and italic tags as ANSI terminal sequences, ending with the terminal's defaults restored.</summary>
    public static string ToAnsi(string text) => Render(text, ansi: true);

    /// <summary>
    /// Writes control characters (escape, carriage return, ...) as visible \uXXXX text, so that a logged
    /// server reply cannot move the cursor or recolour a terminal; newlines become "\n" unless kept.
    /// </summary>
    public static string EscapeControls(string text, bool keepNewlines)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first], keepNewlines)) first++;
        if (first == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepNewlines)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c, bool keepNewlines) =>
        (c < ' ' && c != '\t' && !(keepNewlines && c == '\n')) || (c >= '\u007f' && c <= '\u009f');

    private static string Render(string text, bool ansi)
    {
        int next = text.IndexOf('<');
        if (next < 0) return text;

        var sb = new StringBuilder(text.Length + 16);
        List<string>? colours = null;
        int bold = 0, italic = 0;
        bool styled = false;
        int copied = 0;

        for (; next >= 0; next = next < text.Length ? text.IndexOf('<', next) : -1)
        {
            if (!TryReadTag(text, next, out Tag tag, out int end))
            {
                next++;
                continue;
            }
            sb.Append(text, copied, next - copied);
            copied = next = end;
            if (!ansi) continue;

            switch (tag.Name)
            {
                case "color" when !tag.Closing:
                    (colours ??= new()).Add(AnsiColour(tag.Value));
                    sb.Append(colours[^1]);
                    styled = true;
                    break;
                case "color":
                    if (colours is { Count: > 0 }) colours.RemoveAt(colours.Count - 1);
                    sb.Append(colours is { Count: > 0 } ? colours[^1] : Escape + "39m");
                    break;
                case "b":
                    bold = Math.Max(0, bold + (tag.Closing ? -1 : 1));
                    sb.Append(Escape).Append(bold > 0 ? "1m" : "22m");
                    styled = true;
                    break;
                case "i":
                    italic = Math.Max(0, italic + (tag.Closing ? -1 : 1));
                    sb.Append(Escape).Append(italic > 0 ? "3m" : "23m");
                    styled = true;
                    break;
            }
        }
        sb.Append(text, copied, text.Length - copied);
        // A tag left open must not colour the lines that follow it.
        if (styled) sb.Append(Escape).Append("0m");
        return sb.ToString();
    }

    private readonly record struct Tag(string Name, bool Closing, string Value);

    /// <summary>Reads "&lt;name&gt;", "&lt;/name&gt;" or "&lt;name=value&gt;" at <paramref name="start"/> for the known names only.</summary>
    private static bool TryReadTag(string text, int start, out Tag tag, out int end)
    {
        tag = default;
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        end++;
        ReadOnlySpan<char> inside = text.AsSpan(start + 1, end - start - 2);
        if (inside.Contains('<')) return false;

        bool closing = inside.StartsWith("/");
        if (closing) inside = inside[1..];
        int equals = inside.IndexOf('=');
        ReadOnlySpan<char> name = equals < 0 ? inside : inside[..equals];
        ReadOnlySpan<char> value = equals < 0 ? default : inside[(equals + 1)..].Trim().Trim('"');

        string? known = name.Equals("color", StringComparison.OrdinalIgnoreCase) ? "color"
            : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? "size"
            : name.Equals("b", StringComparison.OrdinalIgnoreCase) ? "b"
            : name.Equals("i", StringComparison.OrdinalIgnoreCase) ? "i"
            : null;
        if (known is null) return false;

        // Colour and size open with a value; everything else, and every closing tag, has none.
        bool wantsValue = !closing && known is "color" or "size";
        if (wantsValue ? value.IsEmpty : equals >= 0) return false;

        tag = new Tag(known, closing, value.ToString());
        return true;
    }

    /// <summary>A 24-bit foreground colour sequence, or the default colour for a value that names none.</summary>
    private static string AnsiColour(string value)
    {
        if (!TryParseColour(value, out int r, out int g, out int b)) return Escape + "39m";
        return string.Create(CultureInfo.InvariantCulture, $"{Escape}38;2;{r};{g};{b}m");
    }

    // The same colours a level file or a material may name; a terminal has no alpha.
    private static bool TryParseColour(string value, out int r, out int g, out int b)
    {
        bool parsed = Color.TryParseHtml(value, out Color c);
        (r, g, b) = (Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B));
        return parsed;
    }
}
