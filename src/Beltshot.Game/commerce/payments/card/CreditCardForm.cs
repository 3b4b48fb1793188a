namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The card panel without its drawing: the six fields in their order, the live check that enables the
/// confirm button, the CVC hint's state, and the card's part of the charge parameters. The panel that
/// draws it calls <see cref="OnShown"/> when it becomes visible, <see cref="Validate"/> every frame while it
/// is, and <see cref="Clear"/> when it closes, so no card value outlives the panel.
/// </summary>
public sealed class CreditCardForm
{
    public const string CardNumberTitle = "Card Number";
    public const string DateTitle = "Valid Thru";
    public const string CvcTitle = "CVC";
    public const string FirstNameTitle = "First Name";
    public const string LastNameTitle = "Last Name";
    public const string EmailTitle = "Email";

    /// <summary>The CVC hint grows to full height in this time (out-back ease)...</summary>
    public const float CvcHintOpenSeconds = 0.3f;

    /// <summary>...stays this long...</summary>
    public const float CvcHintHoldSeconds = 2.0f;

    /// <summary>...and shrinks away in this time (in-back ease), as it does when the player taps elsewhere.</summary>
    public const float CvcHintCloseSeconds = 0.2f;

    private static readonly CardLiveCheck[] liveChecks =
    {
        CardLiveCheck.CardNumber, CardLiveCheck.Date, CardLiveCheck.Cvc,
        CardLiveCheck.FirstName, CardLiveCheck.LastName, CardLiveCheck.Email,
    };

    private readonly Func<DateTime> localNow;
    private readonly NoticeInputField[] fields;

    /// <param name="localNow">the device's local clock: an expiry before its calendar year is refused</param>
    public CreditCardForm(Func<DateTime>? localNow = null)
    {
        this.localNow = localNow ?? (static () => DateTime.Now);
        CardNumber = new NoticeInputField(CardNumberTitle, NIFType.CardNumber);
        CardDate = new NoticeInputField(DateTitle, NIFType.CreditDate);
        CardCvc = new NoticeInputField(CvcTitle, NIFType.CVC);
        FirstName = new NoticeInputField(FirstNameTitle, NIFType.EnName);
        LastName = new NoticeInputField(LastNameTitle, NIFType.EnName);
        Email = new NoticeInputField(EmailTitle, NIFType.Email);
        fields = new[] { CardNumber, CardDate, CardCvc, FirstName, LastName, Email };
        // The panel's notices follow the live check, not the typing.
        foreach (var field in fields) field.InputClearNotice = false;
    }

    public NoticeInputField CardNumber { get; }
    public NoticeInputField CardDate { get; }
    public NoticeInputField CardCvc { get; }
    public NoticeInputField FirstName { get; }
    public NoticeInputField LastName { get; }
    public NoticeInputField Email { get; }

    /// <summary>The six fields top to bottom: number, date, CVC, first name, last name, e-mail.</summary>
    public IReadOnlyList<NoticeInputField> Fields => fields;

    /// <summary>Fields that passed at the last <see cref="Validate"/>.</summary>
    public int CheckCount { get; private set; }

    /// <summary>The confirm button takes taps exactly when all six fields pass.</summary>
    public bool ConfirmInteractable => CheckCount == fields.Length;

    /// <summary>The CVC hint and its full-panel tap catcher are showing.</summary>
    public bool CvcHintShown { get; private set; }

    /// <summary>The panel became visible: every field starts empty.</summary>
    public void OnShown() => Clear();

    /// <summary>
    /// The live check of one frame: an empty field shows no notice, any other shows its wrong marker and
    /// message or its right marker. Checks run again only for fields whose text changed, so an idle panel
    /// costs nothing.
    /// </summary>
    public void Validate()
    {
        int year = localNow().Year;
        int passed = 0;
        for (int i = 0; i < fields.Length; i++)
            if (fields[i].CheckLive(liveChecks[i], year)) passed++;
        CheckCount = passed;
    }

    /// <summary>Forgets every value typed: the panel closed, or opens afresh.</summary>
    public void Clear()
    {
        foreach (var field in fields) field.Clear();
        CheckCount = 0;
        CvcHintShown = false;
    }

    public void OpenCvcHint() => CvcHintShown = true;

    /// <summary>The hint finished shrinking away (after its hold, or a tap on the catcher).</summary>
    public void CvcHintHidden() => CvcHintShown = false;

    /// <summary>
    /// The card's parameters of the charge, in the order they are sent after the order's own: the number
    /// without spaces, the CVC, year and month of the expiry, the names and the e-mail as typed.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> CardParams()
    {
        SplitExpiry(CardDate.Text, out string month, out string year);
        return new KeyValuePair<string, string>[]
        {
            new("card_number", CardNumber.ToCardNumber),
            new("cvc", CardCvc.Text),
            new("year", year),
            new("month", month),
            new("first_name", FirstName.Text),
            new("last_name", LastName.Text),
            new("email", Email.Text),
        };
    }

    /// <summary>"MM/YY" gives month MM and year 20YY; "MM/YYYY" gives YYYY as it is.</summary>
    public static void SplitExpiry(string date, out string month, out string year)
    {
        string[] parts = date.Split('/');
        month = parts[0];
        year = parts.Length > 1 ? parts[1] : "";
        if (date.Length == 5) year = "20" + year;
    }

    public override string ToString() => $"CreditCardForm({CheckCount} of {fields.Length} fields pass)";
}
