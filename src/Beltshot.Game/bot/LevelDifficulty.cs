namespace Beltshot.Game.Bot;

/// <summary>How the naive player fared on one level over many seeds.</summary>
/// <param name="Games">Games played, one per seed.</param>
/// <param name="Losses">Games lost (out of space, or still unwon when the runner gave up).</param>
public sealed record LevelDifficulty(int Level, int Games, int Losses, double MeanTaps, double MeanSeconds)
{
    /// <summary>The share of games lost: the level's difficulty, 0 to 1.</summary>
    public double LossShare => Games == 0 ? 0 : (double)Losses / Games;

    /// <summary>The 95% Wilson score interval of the loss share.</summary>
    public (double Low, double High) Interval => DifficultyMeasure.Wilson(Losses, Games);
}
