/*
 * Drives a whole CreditCardForm as a player would: keys are typed into its fields, then Validate
 * counts the fields that pass, sets their notices and decides whether confirm is enabled. Typing
 * alone leaves the notices as they were, so its effect on them shows only after the next Validate.
 * FilledForm supplies six valid fields for a test to spoil, read out or clear.
 */
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Tests.Payments;

public class CreditCardFormTests
{
    /// <summary>
    /// The clock stands still in December 2026, so an expiry of 12/29 stays ahead and one of 12/20
    /// stays past on whatever day the tests run.
    /// </summary>
    private static CreditCardForm Form() => new(() => new DateTime(2026, 12, 24));

    private static void TypeInto(NoticeInputField field, string keys)
    {
        // Going through Type applies the filter and the formatter, so "1229" is held as "12/29"
        // and the email in small letters.
        foreach (char key in keys) field.Type(key);
    }

    private static CreditCardForm FilledForm(string email = "Ann@Example.com")
    {
        var form = Form();
        TypeInto(form.CardNumber, "4111111111111111");
        TypeInto(form.CardDate, "1229");
        TypeInto(form.CardCvc, "123");
        TypeInto(form.FirstName, "Ann");
        TypeInto(form.LastName, "Lee");
        TypeInto(form.Email, email);
        return form;
    }

    [Fact]
    public void Confirm_is_enabled_exactly_when_all_six_fields_pass()
    {
        var form = FilledForm();
        form.Validate();
        Assert.Equal(6, form.CheckCount);
        Assert.True(form.ConfirmInteractable);
        Assert.All(form.Fields, f => Assert.True(f.Notice.IsVisible && f.Notice.ShowsRight && !f.Notice.ShowsWrong));

        // The CVC drops to "12", one digit short, and that one field is enough to turn confirm
        // off.
        form.CardCvc.Backspace();
        form.Validate();
        Assert.False(form.ConfirmInteractable);
        Assert.Equal((true, CardFieldChecks.CvcMessage), (form.CardCvc.Notice.ShowsWrong, form.CardCvc.Notice.Message));
    }

    [Fact]
    public void An_empty_email_keeps_confirm_off_and_shows_no_notice()
    {
        // An empty field does not pass, so the count stops at 5, but it is not shown as wrong
        // either.
        var form = FilledForm(email: "");
        form.Validate();
        Assert.Equal(5, form.CheckCount);
        Assert.False(form.ConfirmInteractable);
        Assert.False(form.Email.Notice.IsVisible);
    }

    [Fact]
    public void A_wrong_field_shows_its_message_and_typing_changes_it_only_at_the_next_check()
    {
        var form = Form();
        // The field formats this as "12/2", a year of one digit.
        TypeInto(form.CardDate, "122");
        form.Validate();
        Assert.Equal(CardFieldChecks.YearDigitsMessage, form.CardDate.Notice.Message);

        // The text is now "12/20", a complete year but one before 2026. The old notice stays up
        // until Validate runs, which then replaces the digits message with the year message.
        TypeInto(form.CardDate, "0");
        Assert.True(form.CardDate.Notice.ShowsWrong);
        form.Validate();
        Assert.Equal(CardFieldChecks.YearMessage, form.CardDate.Notice.Message);
    }

    [Fact]
    public void The_card_params_carry_the_number_without_spaces_and_the_expiry_split()
    {
        var form = FilledForm();
        // The order is compared along with the values. The expiry "12/29" goes out as month "12"
        // and the full year "2029".
        Assert.Equal(new[]
        {
            ("card_number", "4111111111111111"), ("cvc", "123"), ("year", "2029"), ("month", "12"),
            ("first_name", "Ann"), ("last_name", "Lee"), ("email", "ann@example.com"),
        }, form.CardParams().Select(p => (p.Key, p.Value)));

        CreditCardForm.SplitExpiry("07/2031", out string month, out string year);
        Assert.Equal(("07", "2031"), (month, year));
    }

    [Fact]
    public void Clearing_forgets_every_value_and_notice_and_no_text_of_the_form_shows_the_card()
    {
        var form = FilledForm();
        form.Validate();
        // ToString is what a log line or a failed assertion prints, so neither the number nor the
        // CVC may appear in it.
        Assert.DoesNotContain("4111", form.CardNumber.ToString());
        Assert.DoesNotContain("123", form.CardCvc.ToString() + form);

        form.OpenCvcHint();
        form.Clear();
        Assert.All(form.Fields, f => Assert.Equal(("", 0, false), (f.Text, f.Caret, f.Notice.IsVisible)));
        Assert.False(form.CvcHintShown);
        // Validating again shows that the six passes counted before Clear are not carried over.
        form.Validate();
        Assert.Equal(0, form.CheckCount);

        // Typing starts afresh after a clear: the formatter does not remember the old length.
        TypeInto(form.CardNumber, "4111");
        Assert.Equal("4111 ", form.CardNumber.Text);
    }
}
