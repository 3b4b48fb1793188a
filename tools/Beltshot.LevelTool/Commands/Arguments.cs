/*
 * Splits a command's arguments into option values and plain words, in one pass. Parse stops at the
 * first bad option and leaves its message in Error beside whatever was read before it, so callers
 * test Error before using the rest. Option names keep their leading dashes, both in the known list
 * and in lookups.
 */
using System.Globalization;

namespace Beltshot.LevelTool.Commands;

/// <summary>A command's arguments: "--name value" options from a fixed list, and the plain words between them.</summary>
public sealed class Arguments
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);

    public List<string> Words { get; } = [];

    public string? Error { get; private set; }

    public static Arguments Parse(IReadOnlyList<string> args, params string[] known)
    {
        var result = new Arguments();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                result.Words.Add(arg);
                continue;
            }
            if (Array.IndexOf(known, arg) < 0)
            {
                result.Error = $"unknown option {arg}";
                return result;
            }
            // "--out --seed 3" therefore fails on --out instead of taking "--seed" as its value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                result.Error = $"{arg} needs a value";
                return result;
            }
            // Steps over the value so it is not read again as a word; a repeated option keeps its
            // last value.
            result.options[arg] = args[++i];
        }
        return result;
    }

    public string? Get(string name) => options.GetValueOrDefault(name);

    /// <summary>The option as a whole number from <paramref name="min"/> to <paramref name="max"/>, or <paramref name="fallback"/> when absent.</summary>
    public bool TryGetInt(string name, int min, int max, int fallback, out int value, out string error)
    {
        error = "";
        value = fallback;
        // The fallback skips the range check, so a caller can pass one outside it to mean "not
        // given", as build does with 0 for --only.
        if (Get(name) is not { } text) return true;
        // NumberStyles.None admits digits only: "+5", "-5" and " 5" are refused, as is a number
        // too big for int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        error = $"{name} takes a whole number from {min} to {max}, not '{text}'";
        return false;
    }
}
