using System.Globalization;

namespace Beltshot.LevelTool.Commands;

/// <summary>A command's arguments: "--name value" options from a fixed list, and the plain words between them.</summary>
public sealed class Arguments
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> lists = new(StringComparer.Ordinal);

    public List<string> Words { get; } = [];

    public string? Error { get; private set; }

    /// <summary>Option names that take every plain word after them (up to the next option), as "--records A B C".</summary>
    public static readonly string[] ListOptions = ["--records"];

    public static Arguments Parse(IReadOnlyList<string> args, params string[] known)
    {
        var result = new Arguments();
        List<string>? list = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                (list ?? result.Words).Add(arg);
                continue;
            }
            list = null;
            if (Array.IndexOf(known, arg) >= 0 && Array.IndexOf(ListOptions, arg) >= 0)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    result.Error = $"{arg} needs a file";
                    return result;
                }
                if (!result.lists.TryGetValue(arg, out list)) result.lists[arg] = list = [];
                continue;
            }
            if (Array.IndexOf(known, arg) < 0)
            {
                result.Error = $"unknown option {arg}";
                return result;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                result.Error = $"{arg} needs a value";
                return result;
            }
            result.options[arg] = args[++i];
        }
        return result;
    }

    public string? Get(string name) => options.GetValueOrDefault(name);

    /// <summary>Every word a list option took (<see cref="ListOptions"/>), from all its uses.</summary>
    public List<string> GetAll(string name) => lists.GetValueOrDefault(name) ?? [];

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
