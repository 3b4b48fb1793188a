using Beltshot.Engine.Logging;
using Beltshot.Engine.UI;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// The interface's typeface, bold and regular. It is looked for beside the program first (the build copies
/// Quicksand and its licence into "fonts/" from the system's font package, so the game carries it on every
/// desktop OS), then in the system's font folder, then DejaVu Sans, then Raylib's built-in font. Glyphs are
/// rasterised at the exact pixel size a text is shown at, once per size (so text at rest is crisp at every
/// window size); a text being scaled by an animation uses the nearest size already made, stretched. Measuring
/// and drawing read the glyph tables directly, so neither allocates. The faces' files are read and their
/// metrics size rasterised on a worker while the window opens (<see cref="PrepareAhead"/>); only the textures
/// are made on the window's thread.
/// </summary>
public sealed unsafe class UiFonts : IUiTextMetrics, IDisposable
{
    public const string FontFolder = "fonts";
    public const string BoldFile = "Quicksand-Bold.ttf";
    public const string RegularFile = "Quicksand-Medium.ttf";
    private const string SystemFolder = "/usr/share/fonts/truetype/quicksand";
    private const string FallbackBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string FallbackRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Size the metrics are read at; widths at other sizes scale from it.</summary>
    private const int MetricsSize = 64;
    private const int MinPixels = 6;
    private const int MaxPixels = 320;
    private const int MaxCachedSizes = 40;

    private readonly Face bold;
    private readonly Face regular;

    // The faces read and rasterised ahead of the window, if they were.
    private static Task<(Face.Prepared Bold, Face.Prepared Regular)>? ahead;

    /// <summary>Starts reading and rasterising both faces on a worker thread; the fonts made next take them.</summary>
    public static void PrepareAhead() => ahead ??= Task.Run(PrepareFaces);

    private static (Face.Prepared Bold, Face.Prepared Regular) PrepareFaces() =>
        (Face.Prepare(Find(BoldFile, FallbackBold)), Face.Prepare(Find(RegularFile, FallbackRegular)));

    public UiFonts(Logger log)
    {
        (Face.Prepared preparedBold, Face.Prepared preparedRegular) = (ahead ?? Task.Run(PrepareFaces)).GetAwaiter().GetResult();
        ahead = null;
        bold = new Face(preparedBold, log);
        regular = new Face(preparedRegular, log);
        if (bold.Data is null) log.Warning("no interface font found; using Raylib's built-in font");
        FontName = bold.Path is null ? "raylib" : System.IO.Path.GetFileName(bold.Path);
    }

    /// <summary>The file the bold face came from, for the log.</summary>
    public string FontName { get; }

    public float LineHeight => 1.2f;

    private static string? Find(string file, string fallback)
    {
        string beside = System.IO.Path.Combine(AppContext.BaseDirectory, FontFolder, file);
        if (File.Exists(beside)) return beside;
        string system = System.IO.Path.Combine(SystemFolder, file);
        if (File.Exists(system)) return system;
        return File.Exists(fallback) ? fallback : null;
    }

    public float Measure(ReadOnlySpan<char> text, float size, bool isBold, bool tabularDigits)
    {
        Face face = isBold ? bold : regular;
        Font font = face.Metrics;
        return Advance(font, text, tabularDigits) * size / font.BaseSize;
    }

    /// <summary>The font to draw <paramref name="pixels"/>-high letters with; <paramref name="exact"/> allows making that size now.</summary>
    public Font Get(bool isBold, float pixels, bool exact, out float drawSize)
    {
        Face face = isBold ? bold : regular;
        int px = Math.Clamp((int)MathF.Round(pixels), MinPixels, MaxPixels);
        drawSize = pixels;
        if (face.Data is null) return face.Metrics;
        // At rest the letters take the whole pixel size their glyphs were made at, so they are not resampled.
        if (face.BySize.TryGetValue(px, out Font f))
        {
            if (exact) drawSize = px;
            return f;
        }
        if (exact && face.BySize.Count < MaxCachedSizes)
        {
            drawSize = px;
            return face.Load(px);
        }
        // Stretch the nearest size made so far, preferring a larger one (shrinking stays smooth).
        Font best = face.Metrics;
        int bestSize = int.MaxValue;
        foreach (KeyValuePair<int, Font> entry in face.BySize)
        {
            int score = entry.Key >= px ? entry.Key - px : (px - entry.Key) * 4;
            if (score < bestSize)
            {
                bestSize = score;
                best = entry.Value;
            }
        }
        return best;
    }

    /// <summary>
    /// Advance of <paramref name="text"/> in <paramref name="font"/> at its own size, in pixels; with
    /// <paramref name="tabularDigits"/> the room a counter keeps (each digit as wide as the widest).
    /// </summary>
    public static float Advance(Font font, ReadOnlySpan<char> text, bool tabularDigits)
    {
        float width = 0f, digit = tabularDigits ? DigitAdvance(font) : 0f;
        for (int i = 0; i < text.Length; i++) width += tabularDigits && char.IsAsciiDigit(text[i]) ? digit : GlyphAdvance(font, text[i]);
        return width;
    }

    /// <summary>The widest digit's advance: the cell every digit takes in tabular figures.</summary>
    private static float DigitAdvance(Font font)
    {
        float widest = 0f;
        for (char c = '0'; c <= '9'; c++) widest = MathF.Max(widest, GlyphAdvance(font, c));
        return widest;
    }

    public static float GlyphAdvance(Font font, char c)
    {
        int index = Raylib.GetGlyphIndex(font, c);
        if (index < 0 || index >= font.GlyphCount) return 0f;
        int advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    public void Dispose()
    {
        bold.Dispose();
        regular.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private static readonly int[] codepoints = MakeCodepoints();

        /// <summary>A face's file and its metrics size, rasterised (or why the file could not be read).</summary>
        public sealed record Prepared(string? Path, byte[]? Data, PackedFont? Metrics, string? Problem);

        /// <summary>Reads the face's file and rasterises its metrics size: no window needed.</summary>
        public static Prepared Prepare(string? path)
        {
            if (path is null) return new Prepared(null, null, null, null);
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException e)
            {
                return new Prepared(path, null, null, e.Message);
            }
            return new Prepared(path, data, PackedFont.Pack(data, MetricsSize, codepoints), null);
        }

        public Face(Prepared prepared, Logger log)
        {
            Path = prepared.Path;
            Data = prepared.Data;
            if (prepared.Problem is not null) log.Warning($"cannot read the font '{Path}': {prepared.Problem}");
            if (Data is not null)
            {
                // The texture of the size rasterised ahead, drawn as the other sizes are (bilinear, its smaller
                // levels unused); rasterised here if that failed.
                if (prepared.Metrics is not null)
                {
                    Metrics = prepared.Metrics.Upload();
                    Raylib.SetTextureFilter(Metrics.Texture, TextureFilter.Bilinear);
                    BySize[MetricsSize] = Metrics;
                }
                else
                {
                    Metrics = Load(MetricsSize);
                }
                if (!Raylib.IsFontValid(Metrics) || Metrics.GlyphCount == 0)
                {
                    log.Warning($"cannot load the font '{Path}'");
                    Data = null;
                    // Whatever Raylib made of the file is dropped; the built-in font takes its place.
                    foreach (Font font in BySize.Values) Raylib.UnloadFont(font);
                    BySize.Clear();
                }
            }
            if (Data is null) Metrics = Raylib.GetFontDefault();
        }

        public string? Path { get; }
        public byte[]? Data { get; private set; }
        public Font Metrics { get; private set; }
        public Dictionary<int, Font> BySize { get; } = new();

        public Font Load(int pixels)
        {
            Font font = Raylib.LoadFontFromMemory(".ttf", Data!, pixels, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            BySize[pixels] = font;
            return font;
        }

        private static int[] MakeCodepoints()
        {
            var list = new List<int>();
            for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
            for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
            list.AddRange([0x2022, 0x2026, 0x2212, 0x20AC, 0x2013, 0x2014, 0x2019]);
            return list.ToArray();
        }

        public void Dispose()
        {
            foreach (Font font in BySize.Values) Raylib.UnloadFont(font);
            BySize.Clear();
        }
    }
}
