namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The character filter of each input mode: whether a typed character goes into the text, and as which
/// character (e-mail letters become small, invite-code letters capital). Letters and digits are ASCII only.
/// </summary>
public static class CardInputFilter
{
    /// <summary>The longest text a US zip code field takes.</summary>
    public const int ZipCodeUSLength = 5;

    /// <param name="text">the text before the character is inserted</param>
    /// <param name="accepted">the character to insert; the typed one unless the mode changes its case</param>
    public static bool TryAccept(NIFType mode, string text, char typed, out char accepted)
    {
        accepted = typed;
        switch (mode)
        {
            case NIFType.Email:
                if (typed is >= 'A' and <= 'Z') accepted = (char)(typed + ('a' - 'A'));
                return IsDigit(typed) || IsLetter(typed) || typed is '.' or '@' or '_' or '-';
            case NIFType.CardNumber:
                return IsDigit(typed) || typed == ' ';
            case NIFType.CreditDate:
                return IsDigit(typed) || typed == '/';
            case NIFType.EnName:
            case NIFType.CountryCode:
                return IsLetter(typed);
            case NIFType.CVC:
            case NIFType.Numbers:
                return IsDigit(typed);
            case NIFType.Cash:
                return IsDigit(typed) || (typed is '.' or '$' && !text.Contains(typed));
            case NIFType.CashNoMark:
                return IsDigit(typed) || (typed == '.' && !text.Contains('.'));
            case NIFType.InviteCode:
                if (typed is >= 'a' and <= 'z') accepted = (char)(typed - ('a' - 'A'));
                return IsLetter(typed) || IsDigit(typed);
            case NIFType.PhoneNumber:
                return IsDigit(typed) || typed == '+';
            case NIFType.ZipCode:
                return IsLetter(typed) || IsDigit(typed);
            case NIFType.ZipCodeUS:
                // A whole number of at most five characters.
                return text.Length < ZipCodeUSLength && (IsDigit(typed) || (typed == '-' && text.Length == 0));
            case NIFType.State:
            case NIFType.City:
                return IsLetter(typed) || typed == ' ';
            default:
                return true;
        }
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private static bool IsLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
}
