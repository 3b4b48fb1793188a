using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.UI.Payments;

/// <summary>
/// The card panel's face on the interface toolkit: a card over a scrim with the price, the six fields in a scroll
/// view (each a title, a text input with the mode's character filter and live format, and a notice with a wrong or
/// right marker and its message), the CVC help button with its floating hint, the confirm and close buttons. It
/// shows <see cref="CreditCardUI"/> and hands it the presses; the texts it holds are the form's own.
/// <para>
/// With <see cref="maskCardFields"/> (a run that writes a screenshot) the number, expiry and CVC are drawn as
/// asterisks, so no picture holds them.
/// </para>
/// </summary>
public sealed class CreditCardPanelView : Behaviour
{
    public static readonly Color Wrong = UiPalette.Danger;
    public static readonly Color Right = UiPalette.PrimaryDepth;

    /// <summary>The card's width in reference units, that of the popups' cards.</summary>
    public const float CardWidth = 900f;

    /// <summary>Draw the card's number, expiry and CVC as asterisks.</summary>
    public bool maskCardFields;

    private readonly List<FieldView> fields = new();
    private CreditCardUI? panel;
    private UiCanvasGroup? group;
    private UiText? amount;
    private UiText? notice;
    private UiButton? confirm;
    private UiRect? cvcHint;
    private UiImage? cvcCatcher;
    private bool shown;
    private Purchase? shownRecord;

    public override int UpdateOrder => 900;

    /// <summary>The panel's root (the canvas group named "CreditCardUI").</summary>
    public UiCanvasGroup? Root => group;

    public UiButton? ConfirmButton => confirm;

    /// <summary>The drawn fields in the form's order (number, date, CVC, first name, last name, e-mail).</summary>
    public IReadOnlyList<FieldView> Fields => fields;

    public UiRect? CvcHint => cvcHint;

    /// <summary>Builds the face of a card panel under an interface node (a canvas, or a node filling one).</summary>
    public static CreditCardPanelView Build(Node parent, CreditCardUI panel, bool maskCardFields = false)
    {
        UiCanvasGroup root = Ui.Group(parent, "CreditCardUI");
        CreditCardPanelView view = root.Node.AddComponent(new CreditCardPanelView { maskCardFields = maskCardFields });
        view.panel = panel;
        view.group = root;
        view.Layout(root);
        root.SetVisible(false);
        return view;
    }

    private void Layout(UiCanvasGroup root)
    {
        Ui.Scrim(root.Node);
        // 900 wide, as the popups: its close button on the corner keeps clear of the window's edge.
        UiImage card = Ui.Card(root.Node, "No_Main", new Vector2(CardWidth, 1720f));
        Ui.Ribbon(card.Node, "Pay by card");
        amount = Ui.Text(card.Node, "Amount", "", 84f, UiPalette.Ink).At(UiRect.Anchor.Top, new Vector2(0f, 110f), new Vector2(800f, 110f));

        UiScrollView scroll = Ui.ScrollView(card.Node, "ScrollView", spacing: 10f);
        UiRect viewport = Ui.RectOf(scroll);
        viewport.AnchorMin = new Vector2(0f, 0f);
        viewport.AnchorMax = new Vector2(1f, 1f);
        viewport.Pivot = new Vector2(0.5f, 0f);
        viewport.AnchoredPosition = new Vector2(0f, 240f);
        viewport.SizeDelta = new Vector2(-80f, -240f - 330f);

        CreditCardForm form = panel!.Form;
        AddField(scroll.Content!, "InputField_Number", form.CardNumber, "1234 5678 9012 3456", masked: true);
        AddField(scroll.Content!, "InputField_Date", form.CardDate, "MM/YY", masked: true);
        FieldView cvc = AddField(scroll.Content!, "InputField_CVC", form.CardCvc, "3 or 4 digits", masked: true);
        AddField(scroll.Content!, "InputField_First", form.FirstName, "As on the card");
        AddField(scroll.Content!, "InputField_Last", form.LastName, "As on the card");
        AddField(scroll.Content!, "InputField_Email", form.Email, "you@example.com");

        // The CVC's help: a "?" beside its title and the floating hint over the field.
        UiButton help = Ui.Button(cvc.Title.Node, "HelpBtn", UiPalette.Secondary, UiPalette.SecondaryDepth, "?")
            .At(UiRect.Anchor.Left, new Vector2(120f, 6f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        help.OnClick.AddListener(OpenCvcHint);
        UiImage hint = Ui.Image(cvc.Root.Node, "FloatCVC", UiPalette.Ink, 28f)
            .At(UiRect.Anchor.TopRight, new Vector2(0f, -10f), new Vector2(520f, 240f), new Vector2(1f, 1f));
        hint.ShadowBlur = 24f;
        UiImage stripe = Ui.Image(hint.Node, "Stripe", new Color(0.1f, 0.1f, 0.12f, 1f)).At(UiRect.Anchor.Top, new Vector2(0f, 30f), new Vector2(520f, 50f));
        stripe.RaycastTarget = false;
        UiImage box = Ui.Image(hint.Node, "Code", UiPalette.Card, 10f).At(UiRect.Anchor.TopRight, new Vector2(-30f, 100f), new Vector2(150f, 60f));
        box.RaycastTarget = false;
        Ui.Text(box.Node, "Digits", "123", 40f, UiPalette.Ink).Fill();
        Ui.Text(hint.Node, "Text", "The 3 or 4 digits on the back of your card", 34f, UiPalette.Card, TextAlignment.Left)
            .At(UiRect.Anchor.BottomLeft, new Vector2(24f, -14f), new Vector2(320f, 90f), new Vector2(0f, 1f)).Wrap = true;
        cvcHint = hint.Rect;
        hint.Node.SetActive(false);

        notice = Ui.Text(card.Node, "Notice", "", 36f, UiPalette.Ink).At(UiRect.Anchor.Bottom, new Vector2(0f, -250f), new Vector2(860f, 70f));
        notice.Wrap = true;
        confirm = Ui.Button(card.Node, "OnConfirm", UiPalette.Primary, UiPalette.PrimaryDepth, "Confirm")
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -70f), new Vector2(620f, 150f));
        confirm.OnClick.AddListener(() => panel?.OnConfirm());
        UiButton close = Ui.CloseButton(card.Node, "_OnClose_");
        close.OnClick.AddListener(() => panel?.OnCloseBtn());

        // Over the whole panel while the hint shows: a tap anywhere puts it away.
        cvcCatcher = Ui.Image(root.Node, "ClickCVC", Color.Clear).Fill();
        UiButton catcher = cvcCatcher.Node.AddComponent<UiButton>();
        catcher.PressScale = 1f;
        catcher.PressDepth = 0f;
        catcher.OnClick.AddListener(CloseCvcHint);
        cvcCatcher.Node.SetActive(false);
    }

    private FieldView AddField(UiRect content, string name, NoticeInputField field, string placeholder, bool masked = false)
    {
        UiRect rootRect = Ui.Rect(content.Node, name);
        rootRect.SizeDelta = new Vector2(0f, 250f);
        UiText title = Ui.Text(rootRect.Node, "Title", field.Title, 40f, UiPalette.Ink, TextAlignment.Left)
            .At(UiRect.Anchor.TopLeft, new Vector2(10f, 0f), new Vector2(600f, 64f), new Vector2(0f, 0f));
        UiInputField input = Ui.InputField(rootRect.Node, "Input", placeholder);
        UiRect inputRect = input.Rect!;
        inputRect.AnchorMin = new Vector2(0f, 0f);
        inputRect.AnchorMax = new Vector2(1f, 0f);
        inputRect.Pivot = new Vector2(0.5f, 0f);
        inputRect.AnchoredPosition = new Vector2(0f, 70f);
        inputRect.SizeDelta = new Vector2(0f, 116f);
        if (masked && maskCardFields) input.ContentType = UiContentType.Password;
        NIFType mode = field.Mode;
        input.OnValidateInput = (text, _, c) => CardInputFilter.TryAccept(mode, text, c, out char accepted) ? accepted : '\0';
        input.OnValueChanged.AddListener(text =>
        {
            field.OnValueChanged(text, input.CaretPosition);
            // The live format may rewrite the text; the caret goes where the format puts it.
            if (field.Text != text) input.SetTextWithoutNotify(field.Text);
            input.CaretPosition = field.Caret;
        });

        UiRect noticeRect = Ui.Rect(rootRect.Node, "Notice");
        noticeRect.AnchorMin = new Vector2(0f, 0f);
        noticeRect.AnchorMax = new Vector2(1f, 0f);
        noticeRect.Pivot = new Vector2(0.5f, 0f);
        noticeRect.AnchoredPosition = new Vector2(0f, 192f);
        noticeRect.SizeDelta = new Vector2(0f, 54f);
        UiImage wrong = Ui.Icon(noticeRect.Node, "W", UiIcon.Cross, Wrong).At(UiRect.Anchor.Left, new Vector2(10f, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        UiImage right = Ui.Icon(noticeRect.Node, "R", UiIcon.Check, Right).At(UiRect.Anchor.Left, new Vector2(10f, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        UiText message = Ui.Text(noticeRect.Node, "Text", "", 34f, Wrong, TextAlignment.Left).Fill(72f, 0f, 0f, 0f);
        message.Bold = false;
        noticeRect.Node.SetActive(false);

        var view = new FieldView(field, rootRect, title, input, noticeRect, wrong, right, message);
        fields.Add(view);
        return view;
    }

    private void OpenCvcHint()
    {
        if (panel is null || cvcHint is null || cvcCatcher is null) return;
        panel.OpenCvcHint();
        Node hint = cvcHint.Node;
        hint.KillTweens();
        hint.SetActive(true);
        cvcCatcher.Node.SetActive(true);
        hint.LocalScale = new Vector3(1f, 0f, 1f);
        hint.TweenLocalScale(Vector3.One, CreditCardForm.CvcHintOpenSeconds).SetEase(Ease.OutBack).SetUnscaled()
            .OnComplete(() => hint.TweenLocalScale(new Vector3(1f, 0f, 1f), CreditCardForm.CvcHintCloseSeconds)
                .SetDelay(CreditCardForm.CvcHintHoldSeconds).SetEase(Ease.InBack).SetUnscaled().OnComplete(HideCvcHint));
    }

    private void CloseCvcHint()
    {
        if (cvcHint is null) return;
        Node hint = cvcHint.Node;
        hint.KillTweens();
        hint.TweenLocalScale(new Vector3(1f, 0f, 1f), CreditCardForm.CvcHintCloseSeconds).SetEase(Ease.InBack).SetUnscaled().OnComplete(HideCvcHint);
    }

    private void HideCvcHint()
    {
        cvcHint?.Node.SetActive(false);
        cvcCatcher?.Node.SetActive(false);
        panel?.Form.CvcHintHidden();
    }

    protected override void Update()
    {
        if (panel is null || group is null) return;
        if (panel.IsVisible != shown)
        {
            shown = panel.IsVisible;
            group.SetVisible(shown);
            // Opened empty, closed empty: the inputs hold nothing the form has forgotten.
            foreach (FieldView f in fields)
            {
                f.Input.SetTextWithoutNotify("");
                f.Input.DeactivateInputField();
            }
            if (!shown) HideCvcHint();
        }
        if (!shown) return;

        if (!ReferenceEquals(panel.purchase, shownRecord))
        {
            shownRecord = panel.purchase;
            amount!.Text = panel.AmountText;
        }
        foreach (FieldView f in fields) f.Refresh();
        confirm!.Interactable = panel.ConfirmInteractable;
        notice!.Text = panel.Notice;
        HandleKeys();
    }

    // The keys of a desktop form: Tab and Shift+Tab go to the next and the previous field (round the form), Enter
    // confirms as the button would (only once all six fields pass). Run before the interface's own keys, so the
    // field that has the focus still sees its Enter as the end of its edit.
    private void HandleKeys()
    {
        if (Scene is not { } scene || panel is null) return;
        Beltshot.Engine.Input.InputState input = scene.Input;
        if (input.GetKeyDown(Beltshot.Engine.Input.Key.Tab))
        {
            bool back = input.GetKey(Beltshot.Engine.Input.Key.LeftShift) || input.GetKey(Beltshot.Engine.Input.Key.RightShift);
            int at = -1;
            for (int i = 0; i < fields.Count; i++)
                if (fields[i].Input.IsFocused) at = i;
            int next = at < 0 ? (back ? fields.Count - 1 : 0) : (at + (back ? fields.Count - 1 : 1)) % fields.Count;
            UiInputField field = fields[next].Input;
            field.ActivateInputField();
            field.CaretPosition = field.Text.Length;
        }
        if (input.GetKeyDown(Beltshot.Engine.Input.Key.Enter) && panel.ConfirmInteractable) panel.OnConfirm();
    }

    /// <summary>One drawn field: its title, input and notice.</summary>
    public sealed class FieldView
    {
        internal FieldView(NoticeInputField field, UiRect root, UiText title, UiInputField input, UiRect notice, UiImage wrong, UiImage right, UiText message)
        {
            Field = field;
            Root = root;
            Title = title;
            Input = input;
            Notice = notice;
            WrongMarker = wrong;
            RightMarker = right;
            Message = message;
        }

        public NoticeInputField Field { get; }
        public UiRect Root { get; }
        public UiText Title { get; }
        public UiInputField Input { get; }
        public UiRect Notice { get; }
        public UiImage WrongMarker { get; }
        public UiImage RightMarker { get; }
        public UiText Message { get; }

        internal void Refresh()
        {
            NoticePanel n = Field.Notice;
            if (Notice.Node.ActiveSelf != n.IsVisible) Notice.Node.SetActive(n.IsVisible);
            if (!n.IsVisible) return;
            if (WrongMarker.Node.ActiveSelf != n.ShowsWrong) WrongMarker.Node.SetActive(n.ShowsWrong);
            if (RightMarker.Node.ActiveSelf != n.ShowsRight) RightMarker.Node.SetActive(n.ShowsRight);
            Message.Text = n.Message;
            Message.Color = n.ShowsWrong ? Wrong : Right;
        }
    }
}
