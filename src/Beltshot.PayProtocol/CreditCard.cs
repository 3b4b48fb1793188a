using System.Globalization;

namespace Beltshot.PayProtocol;

/// <summary>Card numbers: the Luhn check (ISO/IEC 7812-1), the brand of a number, and well-known public test numbers.</summary>
public static class CreditCard
{
    /// <summary>Published test numbers of the major brands; each passes the Luhn check. Nothing in the game reads them.</summary>
    public static readonly IReadOnlyList<string> TestCardNums = new[]
    {
        "4111111111111111", "4012888888881881", "4222222222222", "4242424242424242", "4000056655665556",
        "4005519200000004", "4009348888881881", "4012000033330026", "4012000077777777", "4217651111111119",
        "4500600000000061", "5555555555554444", "5105105105105100", "5200828282828210", "2223003122003222",
        "5454545454545454", "378282246310005", "371449635398431", "378734493671000", "340000000000009",
        "6011111111111117", "6011000990139424", "6011000400000000", "6011981111111113", "30569309025904",
        "38520000023237", "36227206271667", "3056930009020004", "3530111333300000", "3566002020360505",
        "3566111111111113", "6200000000000005", "6759649826438453", "6799990100000000019",
    };

    /// <summary>
    /// True when every character is a digit and the sum, with every second digit from the right doubled (less 9
    /// when that reaches 10), is a multiple of ten. The empty number passes.
    /// </summary>
    public static bool IsLuhnValid(ReadOnlySpan<char> number)
    {
        int sum = 0;
        bool doubled = false;
        for (int i = number.Length - 1; i >= 0; i--)
        {
            char c = number[i];
            if (c is < '0' or > '9') return false;
            int digit = c - '0';
            if (doubled)
            {
                digit *= 2;
                if (digit >= 10) digit -= 9;
            }
            sum += digit;
            doubled = !doubled;
        }
        return sum % 10 == 0;
    }

    /// <summary>
    /// Whether a number has a length its brand issues: Visa (4) 13, 16 or 19 digits, Mastercard (51 to 55, 2221 to
    /// 2720) 16, American Express (34, 37) 15. Numbers of other brands are not held to a length here.
    /// </summary>
    public static bool IsBrandLength(ReadOnlySpan<char> digits)
    {
        int n = digits.Length;
        if (n == 0) return true;
        if (digits[0] == '4') return n is 13 or 16 or 19;
        if (n >= 2 && digits[0] == '3' && digits[1] is '4' or '7') return n == 15;
        if (n >= 2 && digits[0] == '5' && digits[1] is >= '1' and <= '5') return n == 16;
        if (n >= 4 && int.TryParse(digits[..4], NumberStyles.None, CultureInfo.InvariantCulture, out int bin) && bin is >= 2221 and <= 2720)
            return n == 16;
        return true;
    }

    /// <summary>0 for a number starting with 4, 1 for 5, 2 for 37; -1 otherwise or when shorter than two characters.</summary>
    public static int GetBINNameIdx(string number)
    {
        if (number.Length < 2) return -1;
        if (number.StartsWith("37", StringComparison.Ordinal)) return 2;
        if (number[0] == '5') return 1;
        if (number[0] == '4') return 0;
        return -1;
    }

    public static string GetBINName(string number)
    {
        if (number.Length >= 2)
        {
            switch (number.Substring(0, 2))
            {
                case "50" or "58" or "63" or "67": return "Maestro";
                case "51" or "52" or "53" or "54" or "55": return "Master";
                case "35": return "JCB";
                case "37": return "Master";
                case "62": return "Unionpay";
            }
        }
        if (number.Length == 0) return "";
        return number[0] switch
        {
            '4' => "Visa",
            '6' => "Discover",
            '7' => "Gasoline",
            _ => "",
        };
    }
}
