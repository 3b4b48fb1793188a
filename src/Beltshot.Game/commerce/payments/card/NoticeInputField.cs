namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// One text field of a form, without its drawing: the text and caret, the character filter and live format
/// of its mode, and the notice (wrong or right marker with a message) its checks leave under it. A drawn
/// field feeds typed characters to <see cref="Type"/> (or installs <see cref="CardInputFilter"/> as its filter
/// and reports edits to <see cref="OnValueChanged"/>), and draws <see cref="Text"/>, <see cref="Caret"/> and
/// <see cref="Notice"/>.
/// </summary>
/// <remarks>
/// A field may hold a card number or CVC: <see cref="ToString"/> never shows the text, so a field that ends
/// up in a log line or a crash message gives nothing away.
/// </remarks>
public sealed class NoticeInputField
{
    private string text = "";
    private string? checkedText;
    private int checkedYear;
    private string? checkedMessage;

    public NoticeInputField(string title, NIFType mode)
    {
        Title = title;
        Init(mode);
    }

    /// <summary>The caption above the field ("Card Number").</summary>
    public string Title { get; }

    public NIFType Mode { get; private set; }

    public string Text => text;

    /// <summary>Where the next typed character goes, 0 to the text's length.</summary>
    public int Caret { get; private set; }

    public NoticePanel Notice { get; } = new();

    /// <summary>The text's length after the last formatting step.</summary>
    public int LastLength { get; private set; }

    /// <summary>Every edit hides the notice (true after <see cref="Init"/>; the card panel turns it off).</summary>
    public bool InputClearNotice { get; set; }

    /// <summary>Reserved; nothing reads it.</summary>
    // Named by the design's field; nothing reads it.
    public bool AlwaysCheckError { get; set; }

    /// <summary>The text with every space removed: the card number as it is sent.</summary>
    public string ToCardNumber => text.Replace(" ", "");

    public string Placeholder { get; private set; } = "";

    public void Init(NIFType mode)
    {
        InputClearNotice = true;
        Notice.Clear();
        Mode = mode;
    }

    // The design's placeholder of a field; the card panel draws its own hints, so nothing sets it.
    public void SetPlaceholderText(string placeholder) => Placeholder = placeholder;

    /// <summary>A typed character: inserted at the caret when the mode's filter takes it, then formatted.</summary>
    public bool Type(char typed)
    {
        if (!CardInputFilter.TryAccept(Mode, text, typed, out char accepted)) return false;
        OnValueChanged(text.Insert(Caret, accepted.ToString()), Caret + 1);
        return true;
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (Caret == 0) return;
        OnValueChanged(text.Remove(Caret - 1, 1), Caret - 1);
    }

    /// <summary>The text input's value changed (by typing, deleting or pasting) with the caret where it now stands.</summary>
    public void OnValueChanged(string newText, int caret)
    {
        text = newText;
        Caret = Math.Clamp(caret, 0, text.Length);
        if (InputClearNotice) Notice.Clear();
        CardTextEdit edit;
        switch (Mode)
        {
            case NIFType.CardNumber:
                edit = CardTextFormat.UpdateCardNumber(text, Caret, LastLength);
                break;
            case NIFType.CreditDate:
                edit = CardTextFormat.UpdateCardDate7Len(text, Caret, LastLength);
                break;
            default:
                return;
        }
        text = edit.Text;
        Caret = edit.Caret;
        LastLength = edit.LastLength;
    }

    /// <summary>Empties the field and forgets what it held; the notice is hidden.</summary>
    public void Clear()
    {
        text = "";
        Caret = 0;
        LastLength = 0;
        checkedText = null;
        checkedMessage = null;
        Notice.Clear();
    }

    public bool CheckCardNumber(bool showR) => Show(CardFieldChecks.CheckCardNumber(text), showR);

    public bool CheckDateLen7(bool showR, int currentYear) => Show(CardFieldChecks.CheckDateLen7(text, currentYear), showR);

    public bool CheckDateLen5(bool showR) => Show(CardFieldChecks.CheckDateLen5(text), showR);

    public bool CheckCVC(bool showR) => Show(CardFieldChecks.CheckCVC(text), showR);

    public bool CheckFirstName(bool showR) => Show(CardFieldChecks.CheckFirstName(text), showR);

    public bool CheckLastName(bool showR) => Show(CardFieldChecks.CheckLastName(text), showR);

    public bool CheckEmail(bool showR) => Show(CardFieldChecks.CheckEmail(text), showR);

    public bool CheckPassword(bool showR) => Show(CardFieldChecks.CheckPassword(text), showR);

    public bool CheckInviteCode() => Show(CardFieldChecks.CheckInviteCode(text), false);

    public bool CheckCash(double limit) => Show(CardFieldChecks.CheckCash(text), false);

    public bool CheckCashNoMark(double limit) => Show(CardFieldChecks.CheckCashNoMark(text, limit), false);

    // The design's checks of the fields the card panel does not ask for (country, address, birthday, phone ...): nothing calls them.
    public bool CheckCountry() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.CountryMessage), false);

    public bool CheckCountryCode() => CheckCountry();

    public bool CheckProvince() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.ProvinceMessage), false);

    public bool CheckCity() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.CityMessage), false);

    public bool CheckAddress() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.AddressMessage), false);

    public bool CheckZipCode() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.ZipCodeMessage), false);

    public bool CheckZipCodeUS() => CheckZipCode();

    public bool CheckBirthday() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.BirthdayMessage), false);

    public bool CheckPhoneNumber() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.PhoneNumberMessage), false);

    public bool CheckDefault() => Show(CardFieldChecks.CheckNotEmpty(text, CardFieldChecks.DefaultMessage), false);

    /// <summary>The check of an e-mail or name field without the right marker; other modes have none and fail.</summary>
    // Named by the design; the form checks each field by its own mode, so nothing reads it.
    public bool CheckModeValue => Mode switch
    {
        NIFType.EnName => CheckFirstName(false),
        NIFType.Email => CheckEmail(false),
        _ => false,
    };

    /// <summary>
    /// The live check of the card panel, run every frame: empty hides the notice, otherwise the field's check
    /// with the right marker. The check runs again only when the text (or the year) changed since the last frame.
    /// </summary>
    internal bool CheckLive(CardLiveCheck check, int currentYear)
    {
        if (text.Length == 0)
        {
            Notice.Clear();
            checkedText = null;
            return false;
        }
        if (!ReferenceEquals(text, checkedText) || checkedYear != currentYear)
        {
            checkedMessage = check switch
            {
                CardLiveCheck.CardNumber => CardFieldChecks.CheckCardNumber(text),
                CardLiveCheck.Date => CardFieldChecks.CheckDateLen7(text, currentYear),
                CardLiveCheck.Cvc => CardFieldChecks.CheckCVC(text),
                CardLiveCheck.FirstName => CardFieldChecks.CheckFirstName(text),
                CardLiveCheck.LastName => CardFieldChecks.CheckLastName(text),
                _ => CardFieldChecks.CheckEmail(text),
            };
            checkedText = text;
            checkedYear = currentYear;
            Show(checkedMessage, showR: true);
        }
        return checkedMessage is null;
    }

    private bool Show(string? message, bool showR)
    {
        if (message is not null) Notice.SetW(message);
        else if (showR) Notice.SetR("");
        return message is null;
    }

    public override string ToString() => $"NoticeInputField({Title}, {Mode}, {text.Length} characters)";
}
