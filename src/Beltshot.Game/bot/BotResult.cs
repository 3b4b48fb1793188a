namespace Beltshot.Game.Bot;

/// <summary>How one level went for the bot.</summary>
/// <param name="MostSlotsHeld">The most waiting slots taken at once, of <paramref name="Slots"/>.</param>
/// <param name="Cubes">The cubes the board had when the level started; <paramref name="CubesLeft"/> were still standing at its end.</param>
/// <param name="Problem">Why the level could not be played at all (no file, a file the game refuses); null when it was played.</param>
public sealed record BotResult(int Level, bool Won, int Taps, double GameSeconds, int MostSlotsHeld = 0, int Slots = 0, string? Problem = null, int Cubes = 0, int CubesLeft = 0)
{
    public override string ToString() => Problem is not null
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {Level}: not played, {Problem}")
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {Level}: {(Won ? "won" : "lost")}, {Taps} taps, {GameSeconds:0.0} s of game time");
}
