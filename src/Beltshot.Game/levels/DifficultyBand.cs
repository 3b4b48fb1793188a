namespace Beltshot.Game.Levels;

/// <summary>What part of the curve a level plays.</summary>
public enum LevelKind
{
    Teaching,
    Plain,
    Breather,
    Spike,
}

/// <summary>The target share of naive losses for one level, from <see cref="Low"/> to <see cref="High"/>.</summary>
public readonly record struct DifficultyBand(LevelKind Kind, double Low, double High)
{
    public double Middle => (Low + High) / 2;

    public bool Contains(double share) => share >= Low - 1e-9 && share <= High + 1e-9;

    /// <summary>
    /// The Wilson score interval of <paramref name="hits"/> in <paramref name="n"/> at <paramref name="z"/> (1.96: 95%);
    /// only correctly rounded arithmetic, so every machine gets the same bounds.
    /// </summary>
    public static (double Low, double High) Wilson(int hits, int n, double z = 1.96)
    {
        if (n <= 0) return (0, 1);
        double p = (double)hits / n, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = z / (1 + z2 / n) * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n));
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
