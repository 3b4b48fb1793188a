using System.Text;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// Live formatting of the card number (groups of four) and of the expiry date (MM/YY, a month kept below 13).
/// Each takes the text just after an edit and the length remembered from the edit before, which tells a
/// typed character from a deletion: deletions are left alone, so the player can always delete a space or slash.
/// </summary>
public static class CardTextFormat
{
    /// <summary>The usual length of a card number, in digits: the format ends it without a space.</summary>
    public const int FullCardDigits = 16;

    /// <summary>
    /// Regroups the digits when the text grew: every complete group of four is followed by a space, the last
    /// incomplete group is not, and neither is the group that completes a number of 16 digits (the usual full
    /// length: the number looks done, and the next Backspace deletes a digit rather than an unseen space; a 17th
    /// digit typed still goes into a new group). The caret moves by as much as the text's length changed.
    /// </summary>
    public static CardTextEdit UpdateCardNumber(string text, int caret, int lastLength)
    {
        if (text.Length == 0) return new CardTextEdit(text, caret, lastLength);
        if (text.Length <= lastLength) return new CardTextEdit(text, caret, text.Length);

        int total = 0;
        foreach (char c in text)
            if (c != ' ') total++;
        var sb = new StringBuilder(text.Length + 4);
        int digits = 0;
        foreach (char c in text)
        {
            if (c == ' ') continue;
            sb.Append(c);
            if (++digits % 4 == 0 && (digits < total || total < FullCardDigits)) sb.Append(' ');
        }
        string grouped = sb.ToString();
        int moved = Math.Clamp(caret + grouped.Length - text.Length, 0, grouped.Length);
        return new CardTextEdit(grouped, moved, grouped.Length);
    }

    /// <summary>The expiry formatter, by the text's length; whenever it changes the text the caret goes to the end.</summary>
    public static CardTextEdit UpdateCardDate7Len(string text, int caret, int lastLength)
    {
        string result = text;
        switch (text.Length)
        {
            case 0:
                return new CardTextEdit(text, caret, lastLength);
            case 1:
                if (text[0] == '/') result = "";
                else if (text[0] is >= '2' and <= '9') result = "0" + text + "/";
                break;
            case 2:
                if (IsDigit(text[0]) && text[1] == '/')
                    result = text == "0/" ? "0" : "0" + text;
                else if (IsDigit(text[0]) && IsDigit(text[1]) && lastLength == 1)
                    result = (text[0] - '0') * 10 + (text[1] - '0') >= 13 ? text.Substring(0, 1) : text + "/";
                break;
            case 3:
                if (text[2] != '/') result = text.Substring(0, 2) + "/" + text.Substring(2);
                break;
        }
        if (ReferenceEquals(result, text)) return new CardTextEdit(text, caret, text.Length);
        return new CardTextEdit(result, result.Length, result.Length);
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';
}
