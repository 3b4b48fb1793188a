using System.Globalization;

namespace Beltshot.LevelTool.Playing;

/// <summary>How the bot's game of one level went.</summary>
/// <param name="MostSlotsHeld">The most waiting slots taken at one moment, of <paramref name="Slots"/>.</param>
/// <param name="Errors">Errors the game logged while loading and playing the level.</param>
public sealed record PlayResult(bool Won, int Clicks, double GameSeconds, int MostSlotsHeld, int Slots, IReadOnlyList<string> Errors)
{
    /// <summary>Won, and nothing went wrong on the way.</summary>
    public bool Passed => Won && Errors.Count == 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(Won ? "won" : "lost")}, {Clicks} clicks, {GameSeconds:0.0} s, most slots held {MostSlotsHeld} of {Slots}");
}
