using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Beltshot.Engine.Logging;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>Small helpers the payment panels and the pay-center client share.</summary>
public static class HelperFuncs
{
    private const string RandomIdChars = "0123456789abcdefghijklmnopqrstuvwxyz";

    private static readonly Regex emailPattern = new(
        @"^([0-9A-Za-z\-_\.]+)@([0-9a-z]+\.[a-z]{2,3}(\.[a-z]{2})?)$",
        RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));

    /// <summary>What the payment layer would tell the player; for now it only reaches the log, in yellow.</summary>
    public static void ShowNotification(Logger? log, string text) =>
        log?.Info("<color=yellow>ShowNotification = " + text + "</color>");

    // The design's look-up of the payment user id; nothing calls it (the user id travels with the payment layer it belongs to).
    public static int GetUserId(FunctionDefine define) => define.userId;

    /// <summary>
    /// "date-milliseconds-random-uid": today's local date as "yyyy-M-d", the millisecond time stamp, six random
    /// digits and the user id.
    /// </summary>
    public static string GenerateOrderId(int uid) => GenerateOrderId(uid, DateTime.Now);

    internal static string GenerateOrderId(int uid, DateTime localNow) => string.Format(CultureInfo.InvariantCulture,
        "{0}-{1}-{2}-{3}", localNow.ToString("yyyy-M-d", CultureInfo.InvariantCulture), GetTimeStamp(localNow),
        RandomCenter.GetIntRange(100000, 999999), uid);

    /// <summary>Milliseconds from 1970-01-01 00:00:00 to the device's local clock reading, as it reads (no zone correction).</summary>
    public static string GetTimeStamp() => GetTimeStamp(DateTime.Now);

    internal static string GetTimeStamp(DateTime localNow)
    {
        double ms = (localNow - new DateTime(1970, 1, 1, 0, 0, 0, localNow.Kind)).TotalMilliseconds;
        return Math.Round(ms, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture);
    }

    public static string CreateRandomIds(int count)
    {
        var text = new StringBuilder(Math.Max(0, count));
        for (int i = 0; i < count; i++) text.Append(RandomIdChars[RandomCenter.GetIntRange(0, RandomIdChars.Length)]);
        return text.ToString();
    }

    /// <summary>
    /// A price as the player reads it: cut to four decimals, rounded up to whole cents, trailing zeros dropped
    /// (5 → "5", 2.5 → "2.5", 1.99 → "1.99", 1.001 → "1.01").
    /// </summary>
    public static string AutoDoubleCash(double x)
    {
        // In decimal: 1.99 * 10000 in binary floating point is 19899.999..., which would floor to a cent less.
        decimal value = x is > (double)decimal.MaxValue / 10000 or < (double)decimal.MinValue / 10000 ? 0m : (decimal)x;
        decimal r = Math.Ceiling(Math.Floor(value * 10000m) / 100m) / 100m;
        string text = r.ToString("F2", CultureInfo.InvariantCulture);
        int point = text.IndexOf('.');
        string whole = text[..point];
        string decimals = text[(point + 1)..];
        if (decimals == "00") return whole;
        if (decimals[1] == '0') return whole + "." + decimals[0];
        return text;
    }

    // The design's encoder, the inverse of Base64StringToString; nothing encodes to Base64 yet.
    public static string StringToBase64String(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Base64StringToString(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>The address in small letters matches name@domain.tld, the top level of two or three letters, optionally followed by a two-letter country part.</summary>
    public static bool IsEmailString(string text)
    {
        try
        {
            // "$" also matches before a final line break: an address with one is no address.
            return !text.Contains('\n') && emailPattern.IsMatch(text.ToLowerInvariant());
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }
}
