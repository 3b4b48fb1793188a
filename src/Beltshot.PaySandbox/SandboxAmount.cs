using System.Globalization;
using System.Text.RegularExpressions;

namespace Beltshot.PaySandbox;

/// <summary>
/// The amount of a charge, as the game writes it: a plain decimal with a point, at most two places after it (the
/// cent, the smallest unit of the currencies the game prices in), and more than zero. Nothing else is read as
/// money: no thousands or decimal commas ("1,99", "1,999"), no spaces, signs, exponents or leading zeros, no
/// fractions of a cent ("0.000000001"), nothing too big for a decimal.
/// </summary>
public static partial class SandboxAmount
{
    public const string Form = "a plain decimal such as 5 or 4.99, at most two places after the point";

    public static bool TryParse(string? text, out decimal amount)
    {
        amount = 0;
        return text is not null && PlainDecimal().IsMatch(text)
            && decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount)
            && amount > 0;
    }

    [GeneratedRegex(@"^(0|[1-9][0-9]{0,15})(\.[0-9]{1,2})?\z", RegexOptions.CultureInvariant)]
    private static partial Regex PlainDecimal();
}
