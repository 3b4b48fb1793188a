using System.Text;
using Beltshot.Engine.Input;

namespace Beltshot.Engine.UI;

/// <summary>What a text input accepts before its own filter is asked.</summary>
public enum UiContentType
{
    Standard,
    /// <summary>Digits, and a minus sign at the start.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, and a minus sign at the start.</summary>
    DecimalNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, spaces, hyphens and apostrophes.</summary>
    Name,
    /// <summary>Letters, digits and the characters of an address: "@", ".", "_", "-", "+".</summary>
    EmailAddress,
    /// <summary>Anything, shown as asterisks.</summary>
    Password,
    /// <summary>Digits, shown as asterisks.</summary>
    Pin,
}

/// <summary>
/// A one-line text input. A click focuses it (and a click elsewhere ends the edit); while focused, typed
/// characters go in at the caret, each passed first through <see cref="ContentType"/> and then
/// <see cref="OnValidateInput"/> (text, caret index, character → the character to insert, or '\0' to refuse it),
/// up to <see cref="CharacterLimit"/>; Backspace, Delete, Left, Right, Home and End edit and move; Control+V
/// pastes (each character filtered the same way); Enter submits and ends the edit, Escape ends it. There is no
/// selection. The text is shown in <see cref="TextView"/> (asterisks for passwords and PINs) with the caret,
/// <see cref="Placeholder"/> only while the text is empty. Setting <see cref="Text"/> from code skips the
/// filters but keeps the limit, and reports a change; a formatter listening to <see cref="OnValueChanged"/> may
/// set the text and then <see cref="CaretPosition"/> where it wants it.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    public const float CaretBlinkSeconds = 0.53f;

    private string text = "";
    private int caret;
    private double blinkStart;
    private readonly StringBuilder edit = new();

    public UiText? TextView { get; set; }
    public UiText? Placeholder { get; set; }
    public UiContentType ContentType { get; set; }
    public int CharacterLimit { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>The character filter: (text, index, character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => Scene?.Interface.Focused == this;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The caret's index in <see cref="Text"/>, 0 to its length.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            RestartBlink();
            Refresh();
        }
    }

    public void ActivateInputField() => Scene?.Interface.Focus(this);

    public void DeactivateInputField()
    {
        if (IsFocused) Scene!.Interface.Focus(null);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void HandleClick() { }

    protected internal override void OnPointerDown()
    {
        if (!IsFocused) caret = text.Length;
        ActivateInputField();
    }

    internal void OnFocusChanged(bool focused)
    {
        if (focused) RestartBlink();
        Refresh();
        if (!focused) OnEndEdit.Invoke(text, Scene);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text, Scene);
    }

    /// <summary>One frame of keyboard while focused.</summary>
    internal void ProcessKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text, Scene);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDownOrRepeat(Key.Left)) CaretPosition = caret - 1;
        if (input.GetKeyDownOrRepeat(Key.Right)) CaretPosition = caret + 1;
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        if (ReadOnly) return;
        if (input.GetKeyDownOrRepeat(Key.Backspace) && caret > 0) Remove(caret - 1);
        if (input.GetKeyDownOrRepeat(Key.Delete) && caret < text.Length) Remove(caret);
        if (input.IsControlHeld && input.GetKeyDown(Key.V))
        {
            string pasted = Scene?.Services.Platform.ClipboardText ?? "";
            for (int i = 0; i < pasted.Length; i++) Type(pasted[i]);
        }
        IReadOnlyList<char> typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) Type(typed[i]);
    }

    /// <summary>Types one character at the caret, through the filters; false when refused.</summary>
    public bool Type(char c)
    {
        if (ReadOnly || char.IsControl(c)) return false;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        c = Accepts(ContentType, text, caret, c);
        if (c == '\0') return false;
        if (OnValidateInput is { } filter)
        {
            c = filter(text, caret, c);
            if (c == '\0') return false;
        }
        edit.Clear().Append(text).Insert(caret, c);
        int at = caret + 1;
        text = edit.ToString();
        caret = at;
        RestartBlink();
        Refresh();
        OnValueChanged.Invoke(text, Scene);
        return true;
    }

    private void Remove(int index)
    {
        text = text.Remove(index, 1);
        caret = Math.Min(index, text.Length);
        RestartBlink();
        Refresh();
        OnValueChanged.Invoke(text, Scene);
    }

    /// <summary>The content type's own check: the character to insert, or '\0'.</summary>
    public static char Accepts(UiContentType type, string text, int index, char c) => type switch
    {
        UiContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.Contains('-')) ? c : '\0',
        UiContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.Contains('-'))
            || (c == '.' && !text.Contains('.')) ? c : '\0',
        UiContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        UiContentType.Name => char.IsLetter(c) || c is ' ' or '-' or '\'' ? c : '\0',
        UiContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '_' or '-' or '+' ? c : '\0',
        UiContentType.Pin => char.IsAsciiDigit(c) ? c : '\0',
        _ => c,
    };

    private void RestartBlink() => blinkStart = Scene?.Time.UnscaledTime ?? 0d;

    /// <summary>Writes the shown text, the placeholder and the caret into the views.</summary>
    internal void Refresh()
    {
        if (TextView is { } view)
        {
            string shown = ContentType is UiContentType.Password or UiContentType.Pin ? new string('*', text.Length) : text;
            if (view.Text != shown) view.Text = shown;
        }
        if (Placeholder is { } placeholder) placeholder.Enabled = text.Length == 0;
        UpdateCaret();
    }

    internal void UpdateCaret()
    {
        if (TextView is null) return;
        bool focused = IsFocused;
        bool on = focused && ((int)(((Scene?.Time.UnscaledTime ?? 0d) - blinkStart) / CaretBlinkSeconds) & 1) == 0;
        TextView.CaretIndex = on ? caret : -1;
        // A text longer than the field slides to keep the caret in view while editing, and shows its start otherwise.
        TextView.KeepVisibleIndex = focused ? caret : -1;
    }
}
