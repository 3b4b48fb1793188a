/*
 * Parses the curve text into level rules and answers what kind of level a number is and which
 * range of loss shares it aims for. TryParse feeds each line's words to TryApply, then sorts the
 * points; KindOf picks the kind and BandOf turns it into a band, interpolating between points for
 * plain and spike levels. Use a curve only after TryParse has returned true, because the lookups
 * need at least one plain point and sorted lists.
 */
using System.Globalization;

namespace Beltshot.Game.Levels;

/// <summary>
/// The target difficulty of every level number, read from the curve file (levels/art/curve.txt): teaching levels
/// first, then plain levels on a slowly rising band, with a breather and a spike every few levels. Past the last
/// point given a band stays where it ended, so the remixed levels follow the same curve for ever.
/// </summary>
public sealed class DifficultyCurve
{
    /// <summary>
    /// Along needs these points in ascending level order, which holds only once TryParse has
    /// finished.
    /// </summary>
    private readonly List<(int Level, double Low, double High)> plain = [];
    private readonly List<(int Level, double Low, double High)> spikes = [];
    private int teachingLast;
    private double teachingLow, teachingHigh;
    private int breatherFrom, breatherEvery;
    private double breatherLow, breatherHigh;
    private int spikeFrom, spikeEvery;

    /// <summary>
    /// Lines may come in any order: plain and spike points pile up, while a later teaching or
    /// breather line replaces the earlier one. On false, curve is still non-null but may be half
    /// filled.
    /// </summary>
    public static bool TryParse(string text, out DifficultyCurve curve, out string error)
    {
        curve = new DifficultyCurve();
        error = "";
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] w = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (!curve.TryApply(w))
            {
                error = $"curve line {i + 1}: \"{line}\" is not one of teaching LAST LOW HIGH, plain N LOW HIGH, breather FROM EVERY LOW HIGH, spike FROM EVERY N LOW HIGH (shares 0 to 1, LOW <= HIGH)";
                return false;
            }
        }
        // Along reads the first point unconditionally, so an empty plain list would throw there.
        // Spikes may be missing, since KindOf checks their count first.
        if (curve.plain.Count == 0)
        {
            error = "the curve has no plain line";
            return false;
        }
        curve.plain.Sort((a, b) => a.Level.CompareTo(b.Level));
        curve.spikes.Sort((a, b) => a.Level.CompareTo(b.Level));
        return true;
    }

    /// <summary>
    /// The order of the tests settles overlaps. With breathers from 5 every 5 and spikes from 10
    /// every 10, level 10 is a spike and 15 a breather, unless teaching still covers them.
    /// </summary>
    public LevelKind KindOf(int level) =>
        level <= teachingLast ? LevelKind.Teaching
        : Every(level, spikeFrom, spikeEvery) && spikes.Count > 0 ? LevelKind.Spike
        : Every(level, breatherFrom, breatherEvery) ? LevelKind.Breather
        : LevelKind.Plain;

    public DifficultyBand BandOf(int level)
    {
        LevelKind kind = KindOf(level);
        return kind switch
        {
            LevelKind.Teaching => new DifficultyBand(kind, teachingLow, teachingHigh),
            LevelKind.Breather => new DifficultyBand(kind, breatherLow, breatherHigh),
            LevelKind.Spike => Along(spikes, level, kind),
            _ => Along(plain, level, kind),
        };
    }

    /// <summary>
    /// An interval of 0 means no such line was read; testing it first also avoids a remainder by
    /// zero.
    /// </summary>
    private static bool Every(int level, int from, int every) => every > 0 && level >= from && (level - from) % every == 0;

    private static DifficultyBand Along(List<(int Level, double Low, double High)> points, int level, LevelKind kind)
    {
        if (level <= points[0].Level) return new DifficultyBand(kind, points[0].Low, points[0].High);
        for (int i = 1; i < points.Count; i++)
        {
            if (level > points[i].Level) continue;
            var (a, b) = (points[i - 1], points[i]);
            // Never divides by zero, even with two points at one level: level is above a.Level and
            // at most b.Level here. Between 10 (0.2 to 0.3) and 20 (0.4 to 0.5), level 15 gives t
            // = 0.5 and a band of 0.3 to 0.4.
            double t = (double)(level - a.Level) / (b.Level - a.Level);
            return new DifficultyBand(kind, a.Low + (b.Low - a.Low) * t, a.High + (b.High - a.High) * t);
        }
        var last = points[^1];
        return new DifficultyBand(kind, last.Low, last.High);
    }

    private bool TryApply(string[] w)
    {
        switch (w[0])
        {
            case "teaching" when w.Length == 4 && Int(w[1], out int last) && Band(w[2], w[3], out double lo, out double hi):
                (teachingLast, teachingLow, teachingHigh) = (last, lo, hi);
                return true;
            case "plain" when w.Length == 4 && Int(w[1], out int n) && Band(w[2], w[3], out double lo, out double hi):
                plain.Add((n, lo, hi));
                return true;
            case "breather" when w.Length == 5 && Int(w[1], out int from) && Int(w[2], out int every) && every > 0 && Band(w[3], w[4], out double lo, out double hi):
                (breatherFrom, breatherEvery, breatherLow, breatherHigh) = (from, every, lo, hi);
                return true;
            // Start and interval are shared by all spike points, so the last spike line sets them
            // for every one.
            case "spike" when w.Length == 6 && Int(w[1], out int from) && Int(w[2], out int every) && every > 0 && Int(w[3], out int n) && Band(w[4], w[5], out double lo, out double hi):
                (spikeFrom, spikeEvery) = (from, every);
                spikes.Add((n, lo, hi));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Accepts bare digits only, no sign or spaces, and refuses 0.
    /// </summary>
    private static bool Int(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    private static bool Band(string low, string high, out double lo, out double hi)
    {
        // Needed because a bad low value ends the chain before hi is assigned.
        hi = 0;
        return double.TryParse(low, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out lo)
            && double.TryParse(high, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out hi)
            && lo >= 0 && hi <= 1 && lo <= hi;
    }
}
