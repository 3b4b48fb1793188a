namespace Beltshot.Engine.UI;

/// <summary>
/// How wide text is in the font that draws it, for line breaking, shrink-to-fit and the caret. The desktop host
/// gives the metrics of its loaded font; without one, <see cref="ApproximateTextMetrics"/> stands in, so the
/// layout works headless.
/// </summary>
public interface IUiTextMetrics
{
    /// <summary>
    /// Advance width of <paramref name="text"/> at a letter size of <paramref name="size"/> (any unit; the answer is
    /// in the same unit); with <paramref name="tabularDigits"/> every digit takes the width of the widest one.
    /// </summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold, bool tabularDigits);

    /// <summary>Distance between two baselines, as a multiple of the letter size.</summary>
    float LineHeight { get; }
}

/// <summary>A fixed advance per character: 0.55 of the size (0.6 in bold), lines 1.2 apart.</summary>
public sealed class ApproximateTextMetrics : IUiTextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    public float Measure(ReadOnlySpan<char> text, float size, bool bold, bool tabularDigits) => text.Length * size * (bold ? 0.6f : 0.55f);

    public float LineHeight => 1.2f;
}
