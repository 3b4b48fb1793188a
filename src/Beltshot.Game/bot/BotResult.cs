namespace Beltshot.Game.Bot;

/// <summary>How one level went for the bot.</summary>
public sealed record BotResult(int Level, bool Won, int Taps, double GameSeconds)
{
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {Level}: {(Won ? "won" : "lost")}, {Taps} taps, {GameSeconds:0.0} s of game time");
}
