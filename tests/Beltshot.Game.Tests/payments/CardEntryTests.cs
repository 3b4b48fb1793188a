/*
 * Pins down what a payment field does with its keys and what the checks say of a finished value.
 * The formatting tests feed keys one at a time to a fresh NoticeInputField through Typed, so the
 * text and caret they compare are the outcome of each reformat on the way. The filter and check
 * tests skip the field and call CardInputFilter, CardFieldChecks and HelperFuncs directly. A
 * CardFieldChecks method answers null for a value that passes and a message for one that does not,
 * so the expected messages here are also the list of reasons a player can be shown.
 */
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Tests.Payments;

public class CardEntryTests
{
    /// <summary>Types into a fresh field; '\b' is a backspace at the caret.</summary>
    private static NoticeInputField Typed(NIFType mode, string keys)
    {
        var field = new NoticeInputField("", mode);
        foreach (char key in keys)
        {
            // Backspace is an edit of its own and not a character for the filter. Keys have to go
            // in singly because the result depends on the text before: "4111" ends as "4111 ", but
            // with a Backspace after it the field must rest at "4111" and not grow its space
            // again.
            if (key == '\b') field.Backspace();
            else field.Type(key);
        }
        return field;
    }

    /// <summary>
    /// A space is added as soon as a group of four is full, so eight digits give 8 + 2 = 10
    /// characters with the caret behind the last space. Sixteen digits get only the three inner
    /// spaces, 19 in all, and one Backspace then leaves 18. In "4a-1 1" the digits kept are 4, 1
    /// and 1, too few for a group, so no space remains.
    /// </summary>
    [Theory]
    [InlineData("4111", "4111 ", 5)]
    [InlineData("4111\b", "4111", 4)]           // the space deleted stays deleted
    [InlineData("4111\b1", "4111 1", 6)]
    [InlineData("41111111", "4111 1111 ", 10)]
    [InlineData("4111111111111111", "4111 1111 1111 1111", 19)]     // a full number ends without a space...
    [InlineData("4111111111111111\b", "4111 1111 1111 111", 18)]    // ...so the first Backspace deletes a digit
    [InlineData("41111111111111111", "4111 1111 1111 1111 1", 21)]  // a 17th digit opens a new group
    [InlineData("4a-1 1", "411", 3)]          // letters refused; a typed space is regrouped away
    [InlineData("4a-1 11", "4111 ", 5)]
    public void The_card_number_groups_its_digits_in_fours_as_they_are_typed(string keys, string text, int caret)
    {
        var field = Typed(NIFType.CardNumber, keys);
        Assert.Equal((text, caret), (field.Text, field.Caret));
    }

    [Fact]
    public void A_digit_typed_inside_the_number_moves_the_caret_by_the_change_in_length()
    {
        // The field now holds "4111 1111 ", ten characters with the caret at the end.
        var field = Typed(NIFType.CardNumber, "41111111");
        // This is the raw text after a 2 was put in behind the 4, with the caret behind it.
        // Regrouping its nine digits gives "4211 1111 1", 11 characters like the raw text, so the
        // caret stays at 2 instead of jumping to the end.
        field.OnValueChanged("42111 1111 ", 2);
        Assert.Equal(("4211 1111 1", 2), (field.Text, field.Caret));
        field.OnValueChanged("4211 1111 12", 12);
        Assert.Equal(("4211 1111 12", 12), (field.Text, field.Caret));
    }

    /// <summary>
    /// A 5 can only be a month of one digit, so it is padded and gets its slash at once. A 1 may
    /// still become 10 to 12 and waits for a second digit or for a typed slash, which pads it to
    /// "01/". A slash after "0" or in an empty field is dropped, as there is no month to close.
    /// </summary>
    [Theory]
    [InlineData("5", "05/")]
    [InlineData("13", "1")]          // no month 13
    [InlineData("12", "12/")]
    [InlineData("12\b3", "12/3")]   // the slash deleted, then a digit: the slash comes back
    [InlineData("0", "0")]
    [InlineData("0/", "0")]
    [InlineData("1/", "01/")]
    [InlineData("/", "")]
    [InlineData("1229", "12/29")]
    [InlineData("122030", "12/2030")]
    [InlineData("12a", "12/")]
    [InlineData("12/", "12//")]     // a slash typed after the automatic one is the player's to delete
    public void The_expiry_formats_as_month_slash_year(string keys, string text)
    {
        var field = Typed(NIFType.CreditDate, keys);
        Assert.Equal(text, field.Text);
        // The caret has to end up behind an automatic slash, or the first digit of the year would
        // land in front of it.
        Assert.Equal(text.Length, field.Caret);
    }

    /// <summary>
    /// The filter sees the text so far as well as the key: a second point is refused after "1." and
    /// a sixth digit after "12345". It may also change the key, so the caller must insert the
    /// accepted character and not the typed one: an email turns 'A' into 'a', an invite code turns
    /// 'q' into 'Q'.
    /// </summary>
    [Theory]
    [InlineData(NIFType.Email, "", 'A', true, 'a')]
    [InlineData(NIFType.Email, "", '+', false, '+')]
    [InlineData(NIFType.Email, "", 'é', false, 'é')]
    [InlineData(NIFType.EnName, "", ' ', false, ' ')]
    [InlineData(NIFType.EnName, "", 'Z', true, 'Z')]
    [InlineData(NIFType.CVC, "", '٣', false, '٣')] // a digit, but not an ASCII one
    [InlineData(NIFType.Cash, "1.", '.', false, '.')]
    [InlineData(NIFType.Cash, "1.", '$', true, '$')]
    [InlineData(NIFType.CashNoMark, "1", '$', false, '$')]
    [InlineData(NIFType.InviteCode, "", 'q', true, 'Q')]
    [InlineData(NIFType.PhoneNumber, "", '+', true, '+')]
    [InlineData(NIFType.ZipCodeUS, "12345", '6', false, '6')]
    [InlineData(NIFType.City, "", ' ', true, ' ')]
    [InlineData(NIFType.Password, "", '#', true, '#')]
    public void Each_mode_filters_what_is_typed(NIFType mode, string text, char typed, bool taken, char inserted)
    {
        Assert.Equal(taken, CardInputFilter.TryAccept(mode, text, typed, out char accepted));
        // The out character is compared only for a key that was taken; the last column of a
        // refused row has no effect.
        if (taken) Assert.Equal(inserted, accepted);
    }

    /// <summary>
    /// Two digits are read as 20yy, so "12/25" is 2025 and falls before 2026. A year of one or
    /// three digits has a message of its own, while an empty year, letters or a missing slash get
    /// the date message. "01/2026" passes because only the year is compared with the current one.
    /// </summary>
    [Theory]
    [InlineData("12/99", null)]      // read as 2099
    [InlineData("12/26", null)]
    [InlineData("01/2026", null)]
    [InlineData("12/2099", null)]
    [InlineData("12/2100", CardFieldChecks.YearMessage)]
    [InlineData("12/25", CardFieldChecks.YearMessage)]   // a year before the current one
    [InlineData("12/2025", CardFieldChecks.YearMessage)]
    [InlineData("12/3", CardFieldChecks.YearDigitsMessage)]
    [InlineData("12/203", CardFieldChecks.YearDigitsMessage)]
    [InlineData("12/", CardFieldChecks.DateMessage)]
    [InlineData("12299", CardFieldChecks.DateMessage)]
    [InlineData("12/ab", CardFieldChecks.DateMessage)]
    [InlineData("1/+26", CardFieldChecks.DateMessage)]
    public void The_expiry_check_reads_two_and_four_digit_years_up_to_2099(string date, string? message)
    {
        // The current year is passed in, so the rows keep their meaning whatever year the tests
        // run in.
        Assert.Equal(message, CardFieldChecks.CheckDateLen7(date, currentYear: 2026));
    }

    [Theory]
    [InlineData("a@b.com", true)]
    [InlineData("John.Doe-1_x@Mail.COM", true)]  // checked in small letters
    [InlineData("a@b.co.uk", true)]
    [InlineData("a@b.com.au", true)]
    [InlineData("a@b.co.ukk", false)]
    [InlineData("a@b.info", false)]
    [InlineData("a@b.c", false)]
    [InlineData("a@sub.b.com", false)]
    [InlineData("@b.com", false)]
    [InlineData("a b@c.com", false)]
    [InlineData("a@b.com\n", false)]
    public void The_email_pattern(string address, bool valid)
    {
        Assert.Equal(valid, HelperFuncs.IsEmailString(address));
    }

    /// <summary>
    /// Spaces do not count as digits. Rows fail for one reason at a time: "4111 1111 1111 1112" has
    /// a Visa length but breaks Luhn, and "4111 0000 0000 0000 1" passes Luhn but has 17 digits.
    /// "30569309025904" sits right on the minimum of 14.
    /// </summary>
    [Theory]
    [InlineData("4222 2222 2222 2", CardFieldChecks.CardNumberMessage)] // passes Luhn, but 13 digits
    [InlineData("4111 1111 1111 1112", CardFieldChecks.CardNumberMessage)]
    [InlineData("4111 1111 1111 1111", null)]
    [InlineData("30569309025904", null)]
    [InlineData("4111 0000 0000 0000 1", CardFieldChecks.CardNumberMessage)]      // Luhn, but no Visa has 17 digits
    [InlineData("4111 0000 0000 0000 001", null)]                                 // Visa of 19
    [InlineData("4111 0000 0000 0000 0008", CardFieldChecks.CardNumberMessage)]   // 20 digits: no card has so many
    [InlineData("3782 0000 0000 008", CardFieldChecks.CardNumberMessage)]         // American Express has 15
    [InlineData("378282246310005", null)]
    [InlineData("5555 0000 0000 0000 8", CardFieldChecks.CardNumberMessage)]      // Mastercard has 16
    [InlineData("2223 0000 0000 0000 6", CardFieldChecks.CardNumberMessage)]
    [InlineData("6011 0000 0000 0000 1", null)]                                   // Discover numbers run to 19
    public void A_card_number_needs_fourteen_digits_its_brands_length_and_Luhn(string number, string? message)
    {
        Assert.Equal(message, CardFieldChecks.CheckCardNumber(number));
    }

    /// <summary>
    /// Three is a lower bound, not an exact length: the check gets no card number, so it cannot
    /// tell which brand would want four.
    /// </summary>
    [Theory]
    [InlineData("12", CardFieldChecks.CvcMessage)]
    [InlineData("123", null)]
    [InlineData("1234", null)]
    public void A_cvc_needs_three_digits(string cvc, string? message)
    {
        Assert.Equal(message, CardFieldChecks.CheckCVC(cvc));
    }

    /// <summary>
    /// The limit of 0 for ".5" and "1.2.3" rules out the amount as the reason, so those rows fail
    /// on their form alone. The limit itself is allowed: 5 passes against 5, 4.99 does not.
    /// </summary>
    [Theory]
    [InlineData("", 1, false)]
    [InlineData(".5", 0, false)]
    [InlineData("1.2.3", 0, false)]
    [InlineData("4.99", 5, false)]
    [InlineData("5", 5, true)]
    public void A_cash_amount_without_mark_is_one_number_at_least_the_limit(string text, double limit, bool valid)
    {
        Assert.Equal(valid, CardFieldChecks.CheckCashNoMark(text, limit) is null);
    }
}
