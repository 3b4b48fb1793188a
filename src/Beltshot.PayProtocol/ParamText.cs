using System.Globalization;

namespace Beltshot.PayProtocol;

/// <summary>How a parameter value is written in signatures, queries, forms and JSON bodies.</summary>
public static class ParamText
{
    /// <summary>Integers in decimal, doubles in their shortest text with a point (5, 1.99), booleans as True or False, strings as they are; null for an absent value.</summary>
    public static string? Of(object? value) => value switch
    {
        null => null,
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => ((double)f).ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
