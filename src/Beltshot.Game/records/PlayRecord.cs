using System.Globalization;

namespace Beltshot.Game.Records;

/// <summary>How an attempt at a level ended.</summary>
public enum AttemptOutcome
{
    Won,
    /// <summary>Out of space: a shooter ended its lap with every waiting slot taken.</summary>
    Lost,
    /// <summary>Left before the end: restarted or gone home from the settings.</summary>
    Left,
}

/// <summary>
/// One attempt at a level, as the game keeps it on this computer: nothing about the player, only how the level went.
/// </summary>
/// <param name="Remix">The level was one of the remixes past the shipped levels.</param>
/// <param name="Taps">Taps on shooters, refused ones too.</param>
/// <param name="Seconds">Game time from the start to the end (a pause stops it).</param>
/// <param name="MostSlotsHeld">The most waiting slots taken at once, of <paramref name="Slots"/>.</param>
/// <param name="Boosters">Boosters used.</param>
/// <param name="Lives">The lives the player held when the attempt ended (a lost level's life is paid after, at retry or close).</param>
public sealed record PlayRecord(int Level, bool Remix, AttemptOutcome Outcome, int Taps, double Seconds, int MostSlotsHeld, int Slots, int Boosters, int Lives)
{
    /// <summary>The line the records file holds, without its check.</summary>
    public string Text() => string.Create(CultureInfo.InvariantCulture,
        $"level={Level} remix={(Remix ? 1 : 0)} outcome={Outcome.ToString().ToLowerInvariant()} taps={Taps} seconds={Seconds:0.0} slots={MostSlotsHeld}/{Slots} boosters={Boosters} lives={Lives}");

    /// <summary>Reads <see cref="Text"/> back; null when a field is missing, repeated or out of range. Unknown fields are passed over.</summary>
    public static PlayRecord? Parse(string text)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            if (eq <= 0 || !fields.TryAdd(word[..eq], word[(eq + 1)..])) return null;
        }
        if (!Int(fields, "level", 1, out int level) || !Int(fields, "remix", 0, out int remix) || remix > 1
            || !fields.TryGetValue("outcome", out string? outcome) || !Enum.TryParse(outcome, ignoreCase: true, out AttemptOutcome end)
            || !outcome.All(char.IsAsciiLetterLower) || !Enum.IsDefined(end)
            || !Int(fields, "taps", 0, out int taps) || !Int(fields, "boosters", 0, out int boosters) || !Int(fields, "lives", 0, out int lives)
            || !fields.TryGetValue("seconds", out string? secondsText)
            || !double.TryParse(secondsText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
            || !fields.TryGetValue("slots", out string? slotsText) || slotsText.Split('/') is not [string heldText, string slotCount]
            || !int.TryParse(heldText, NumberStyles.None, CultureInfo.InvariantCulture, out int held)
            || !int.TryParse(slotCount, NumberStyles.None, CultureInfo.InvariantCulture, out int slots) || held > slots)
            return null;
        return new PlayRecord(level, remix == 1, end, taps, seconds, held, slots, boosters, lives);
    }

    private static bool Int(Dictionary<string, string> fields, string key, int min, out int value)
    {
        value = 0;
        return fields.TryGetValue(key, out string? text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;
    }
}
