using System.Text;
using System.Text.RegularExpressions;

namespace Beltshot.Game.Tests.Board;

/// <summary>
/// The ways the fuzz tests damage a level file's text, drawn from the test's seeded random so a failing case comes
/// back with the same seed. Each test gives its own tables and its own two last damages; the five ways here are
/// drawn as often as each of those. Also built into the level tool's tests (linked there), whose fuzz test damages
/// the same files.
/// </summary>
internal sealed partial class LevelFileDamage
{
    /// <summary>Values of another kind than the one a key wants.</summary>
    public static readonly string[] ValuesOfAnotherKind =
        ["\"x\"", "\"\"", "[]", "{}", "true", "false", "null", "1.5", "-0", "[1,{}]", "{\"row\":1}", "[null]"];

    /// <summary>What takes the place of a value (after its colon).</summary>
    public required string[] SwappedValues { get; init; }

    /// <summary>What takes the place of a number.</summary>
    public required string[] ExtremeNumbers { get; init; }

    /// <summary>Stray text put in anywhere.</summary>
    public required string[] Garbage { get; init; }

    /// <summary>The characters a flipped character may become: from <c>From</c> up to, not with, <c>To</c>.</summary>
    public required (int From, int To) FlippedCharacters { get; init; }

    /// <summary>The test's own two damages, drawn after the five shared ones.</summary>
    public required Func<string, Random, string>[] OwnDamages { get; init; }

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@":\s*(""[^""]*""|-?[\d.eE+-]+|true|false|null|\[\]|\{\})")]
    private static partial Regex ValueToken();

    /// <summary>One to three damages in a row.</summary>
    public string Mutate(string json, Random random)
    {
        int steps = 1 + random.Next(3);
        for (int s = 0; s < steps; s++)
        {
            int way = random.Next(5 + OwnDamages.Length);
            json = way switch
            {
                0 => FlipCharacter(json, random),
                1 => json[..random.Next(json.Length + 1)],
                2 => json.Insert(random.Next(json.Length + 1), Garbage[random.Next(Garbage.Length)]),
                3 => ReplaceOne(json, ValueToken(), random, ": " + SwappedValues[random.Next(SwappedValues.Length)]),
                4 => ReplaceOne(json, NumberToken(), random, ExtremeNumbers[random.Next(ExtremeNumbers.Length)]),
                _ => OwnDamages[way - 5](json, random),
            };
        }
        return json;
    }

    /// <summary>One match of <paramref name="pattern"/>, drawn among all, becomes <paramref name="replacement"/>.</summary>
    public static string ReplaceOne(string json, Regex pattern, Random random, string replacement)
    {
        MatchCollection matches = pattern.Matches(json);
        if (matches.Count == 0) return json;
        Match match = matches[random.Next(matches.Count)];
        return string.Concat(json.AsSpan(0, match.Index), replacement, json.AsSpan(match.Index + match.Length));
    }

    private string FlipCharacter(string json, Random random)
    {
        if (json.Length == 0) return json;
        var text = new StringBuilder(json);
        text[random.Next(json.Length)] = (char)random.Next(FlippedCharacters.From, FlippedCharacters.To);
        return text.ToString();
    }
}
