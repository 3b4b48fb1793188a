using System.Globalization;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The checks of the card panel's fields and of the other input modes, each with the message a failing
/// field shows. A check gives null when the text passes, else its message.
/// </summary>
public static class CardFieldChecks
{
    public const string CardNumberMessage = "Please enter the correct credit card number";
    public const string DateMessage = "Please enter the correct credit card date";
    public const string YearDigitsMessage = "Please enter 2 or 4 digit year";
    public const string YearMessage = "Please enter the correct year";
    public const string CvcMessage = "Please enter the correct credit card CVC";
    public const string FirstNameMessage = "Please enter the correct First Name";
    public const string LastNameMessage = "Please enter the correct Last Name";
    public const string EmailMessage = "Email format is not correct";
    public const string PasswordMessage = "Password format is not correct";
    public const string InviteCodeMessage = "Code format is not correct";
    public const string CashMessage = "Please enter the correct amount!";
    public const string CountryMessage = "Please enter the correct country!";
    public const string ProvinceMessage = "Please enter the correct province/state!";
    public const string CityMessage = "Please enter the correct town/city!";
    public const string AddressMessage = "Please enter correct address!";
    public const string ZipCodeMessage = "Please enter the correct zip code!";
    public const string BirthdayMessage = "Please enter correct birthday!";
    public const string PhoneNumberMessage = "Please enter correct phone number!";
    public const string DefaultMessage = "Please enter correct format!";

    /// <summary>The shortest card number taken, in digits.</summary>
    public const int MinCardDigits = 14;

    /// <summary>The last year an expiry may name.</summary>
    public const int LastYear = 2099;

    /// <summary>The longest card number there is (ISO/IEC 7812), in digits.</summary>
    public const int MaxCardDigits = 19;

    /// <summary>
    /// At least 14 digits once spaces are removed, no more than 19, as many as the brand's numbers have (Visa 16 or
    /// 19, Mastercard 16, American Express 15), passing the Luhn check.
    /// </summary>
    public static string? CheckCardNumber(string text)
    {
        Span<char> digits = text.Length <= 64 ? stackalloc char[text.Length] : new char[text.Length];
        int n = 0;
        foreach (char c in text)
            if (c != ' ') digits[n++] = c;
        return n >= MinCardDigits && n <= MaxCardDigits && CreditCard.IsBrandLength(digits[..n]) && CreditCard.IsLuhnValid(digits[..n])
            ? null
            : CardNumberMessage;
    }

    /// <summary>
    /// MM/YY or MM/YYYY naming a year from the current one to 2099; a two-digit year is in this century. The
    /// month is the formatter's business. A year that is missing or not a number fails as a wrong date.
    /// </summary>
    public static string? CheckDateLen7(string text, int currentYear)
    {
        int slash = text.IndexOf('/');
        if (text.Length < 4 || slash < 0) return DateMessage;
        if (text.Length is not (5 or 7)) return YearDigitsMessage;
        ReadOnlySpan<char> yearText = text.AsSpan(slash + 1);
        int next = yearText.IndexOf('/');
        if (next >= 0) yearText = yearText[..next];
        if (yearText.IsEmpty || !int.TryParse(yearText, NumberStyles.None, CultureInfo.InvariantCulture, out int year))
            return DateMessage;
        if (year <= 99) year += 2000;
        return year > LastYear || year < currentYear ? YearMessage : null;
    }

    public static string? CheckDateLen5(string text) => text.Length >= 5 && text.Contains('/') ? null : DateMessage;

    public static string? CheckCVC(string text) => text.Length > 2 ? null : CvcMessage;

    public static string? CheckFirstName(string text) => text.Length > 0 ? null : FirstNameMessage;

    public static string? CheckLastName(string text) => text.Length > 0 ? null : LastNameMessage;

    public static string? CheckEmail(string text) => HelperFuncs.IsEmailString(text) ? null : EmailMessage;

    public static string? CheckPassword(string text) => text.Length > 5 ? null : PasswordMessage;

    public static string? CheckInviteCode(string text) => text.Length == 6 ? null : InviteCodeMessage;

    public static string? CheckCash(string text) => text.Length > 1 ? null : CashMessage;

    public static string? CheckCashNoMark(string text, double limit)
    {
        if (text.Length == 0 || text[0] == '.' || text.IndexOf('.') != text.LastIndexOf('.')) return CashMessage;
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double amount) && amount >= limit
            ? null
            : CashMessage;
    }

    public static string? CheckNotEmpty(string text, string message) => text.Length > 0 ? null : message;
}
