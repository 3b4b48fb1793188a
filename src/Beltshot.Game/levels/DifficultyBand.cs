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
}
