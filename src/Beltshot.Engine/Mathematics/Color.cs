/*
 * Holds a colour as four floats and converts it to and from bytes and HTML-style text.
 * TryParseHtml trims its input and branches on the first character: '#' leads to hex digits, which
 * end in FromBytes, and anything else to the name table in TryParseName. ToHtmlRgba goes back
 * through ToByte, so an eight-digit text survives parsing and printing, apart from letter case.
 * Construction and Lerp do not clamp channels; ToByte does.
 */
using System.Globalization;

namespace Beltshot.Engine.Mathematics;

/// <summary>A linear RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>
    /// Bytes 255, 235, 4. The name "yellow" parses to 255, 255, 0 instead, so the two do not
    /// compare equal.
    /// </summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Blends a into b; written as a·(1 − t) + b·t so that t = 1 gives b exactly.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // t is not clamped: blending 0 to 1 with t = 2 gives 2.
        float s = 1f - t;
        return new(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }

    /// <summary>The channel as a 0..255 byte, rounded and clamped.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (case-insensitive; the six- and three-digit forms are
    /// opaque) and the basic colour names (red, cyan, ...). Anything else, null or blank, fails.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Every failing path leaves the result at transparent black.
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        // The blank check guarantees a character after trimming, so s[0] is in range.
        if (s[0] != '#') return TryParseName(s, out color);
        s = s[1..];
        switch (s.Length)
        {
            case 3 or 4:
            {
                Span<byte> nibbles = stackalloc byte[4];
                // Three digits leave alpha at 15, which becomes 255 below; a fourth digit
                // overwrites it.
                nibbles[3] = 15;
                for (int i = 0; i < s.Length; i++)
                {
                    int v = HexValue(s[i]);
                    if (v < 0) return false;
                    nibbles[i] = (byte)v;
                }
                // Multiplying by 17 repeats the hex digit: A is 10, and 10 * 17 = 170 = 0xAA.
                color = FromBytes((byte)(nibbles[0] * 17), (byte)(nibbles[1] * 17), (byte)(nibbles[2] * 17), (byte)(nibbles[3] * 17));
                return true;
            }
            case 6 or 8:
            {
                // This style accepts neither a sign nor spaces, so a gap inside the digits fails.
                if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
                // Moves RGB up a byte and fills in opaque alpha, so both lengths unpack alike:
                // FF8000 becomes FF8000FF.
                if (s.Length == 6) v = (v << 8) | 0xFF;
                color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>"#RRGGBBAA" with upper-case hex digits.</summary>
    public string ToHtmlRgba() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Returns -1 for a non-hex character, which the caller must test before casting to byte.
    /// </summary>
    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool TryParseName(ReadOnlySpan<char> name, out Color color)
    {
        color = default;
        // Bounds the stack allocation below, since the text can be any length; the longest known
        // name has 9 characters.
        if (name.Length > 16) return false;
        Span<char> lower = stackalloc char[name.Length];
        name.ToLowerInvariant(lower);
        // Names follow their own table, not the fields: "green" is 0, 128, 0, while "lime" gives
        // the Green field.
        Color? named = lower switch
        {
            "red" => Red,
            "cyan" or "aqua" => Cyan,
            "blue" => Blue,
            "darkblue" => new Color(0f, 0f, 0.627451f),
            "lightblue" => new Color(0.6784314f, 0.84705883f, 0.9019608f),
            "purple" => new Color(0.5019608f, 0f, 0.5019608f),
            "yellow" => new Color(1f, 1f, 0f),
            "lime" => Green,
            "fuchsia" or "magenta" => Magenta,
            "white" => White,
            "silver" => new Color(0.7529412f, 0.7529412f, 0.7529412f),
            "grey" or "gray" => new Color(0.5019608f, 0.5019608f, 0.5019608f),
            "black" => Black,
            "orange" => new Color(1f, 0.64705884f, 0f),
            "brown" => new Color(0.64705884f, 0.16470589f, 0.16470589f),
            "maroon" => new Color(0.5019608f, 0f, 0f),
            "green" => new Color(0f, 0.5019608f, 0f),
            "olive" => new Color(0.5019608f, 0.5019608f, 0f),
            "navy" => new Color(0f, 0f, 0.5019608f),
            "teal" => new Color(0f, 0.5019608f, 0.5019608f),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }
}
