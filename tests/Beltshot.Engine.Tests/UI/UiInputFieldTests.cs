/*
 * Checks the text field's focus, filtering, caret keys, paste, submit and change reports. The
 * constructor builds one centred field and records its change events; a test then focuses it by a
 * click or ActivateInputField and sends characters with Type and keys with Key. Typed and pasted
 * characters pass through the filters, while text assigned from code skips OnValidateInput but
 * still obeys the character limit. The tests compare Text, what TextView shows, the caret position
 * and the recorded events.
 */
using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Platform;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Engine.Tests.UI;

public class UiInputFieldTests
{
    private readonly UiWorld world = new(540, 960);
    private readonly UiInputField field;
    /// <summary>
    /// Holds the text of each change report in order, so a test can tell a silent change from a
    /// reported one. It starts empty for each test, as xUnit makes a new instance.
    /// </summary>
    private readonly List<string> changes = new();

    public UiInputFieldTests()
    {
        field = Ui.InputField(world.Root, "Field", "Card Number").At(A.Center, Vector2.Zero, new Vector2(800f, 120f));
        field.OnValueChanged.AddListener(changes.Add);
        world.Step();
    }

    /// <summary>
    /// A filter returns the character to insert, or '\0' to refuse it. Only ASCII digits pass, so
    /// digits of other scripts are refused too.
    /// </summary>
    private static char DigitsAndSpaces(string text, int index, char c) => char.IsAsciiDigit(c) || c == ' ' ? c : '\0';

    [Fact]
    public void AClickFocusesTheFieldAndAClickElsewhereEndsTheEdit()
    {
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // Typed before the field has focus, so it must be dropped and the placeholder must stay
        // visible.
        world.Type("ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);

        world.Click(field);
        Assert.True(field.IsFocused);
        world.Type("42");
        Assert.Equal(("42", "42", 2), (field.Text, field.TextView!.Text, field.CaretPosition));
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal(2, field.TextView.CaretIndex);

        // A corner of the window, well away from the centred field. Losing focus reports the end
        // of the edit once and hides the caret, which the text view marks with index -1.
        world.Click(new Vector2(10f, 10f));
        Assert.False(field.IsFocused);
        Assert.Equal(-1, field.TextView.CaretIndex);
        Assert.Equal(new[] { "42" }, ended);
        world.Type("7");
        Assert.Equal("42", field.Text);
    }

    [Fact]
    public void TheFilterRefusesOrChangesCharactersAndTheLimitHolds()
    {
        field.OnValidateInput = (text, index, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        field.CharacterLimit = 5;
        field.ActivateInputField();
        world.Type("axbxcdefg");
        Assert.Equal("ABCDE", field.Text);
        // One report for each accepted character. The two refused x's and the f and g beyond the
        // limit of 5 report nothing.
        Assert.Equal(new[] { "A", "AB", "ABC", "ABCD", "ABCDE" }, changes);
    }

    [Theory]
    [InlineData(UiContentType.Standard, "a b-1", "a b-1", "a b-1")]
    [InlineData(UiContentType.IntegerNumber, "-12-3a", "-123", "-123")]
    [InlineData(UiContentType.DecimalNumber, "1.2.3", "1.23", "1.23")]
    [InlineData(UiContentType.Alphanumeric, "a-b_1", "ab1", "ab1")]
    [InlineData(UiContentType.Name, "Jo-Ann 2", "Jo-Ann ", "Jo-Ann ")]
    [InlineData(UiContentType.EmailAddress, "A b@c.d", "Ab@c.d", "Ab@c.d")]
    [InlineData(UiContentType.Password, "pw 1", "pw 1", "****")]
    [InlineData(UiContentType.Pin, "12ab3", "123", "***")]
    public void ContentTypesFilterBeforeTheOwnFilter(UiContentType type, string typed, string text, string shown)
    {
        field.ContentType = type;
        field.ActivateInputField();
        // In "-12-3a" the minus is taken only at the start and the letter is refused, leaving
        // "-123"; in "1.2.3" only the first point stays. Password and Pin keep the real text and
        // show one asterisk per character.
        world.Type(typed);
        Assert.Equal((text, shown), (field.Text, field.TextView!.Text));
    }

    [Fact]
    public void EditingKeysWorkAtTheCaret()
    {
        field.OnValidateInput = DigitsAndSpaces;
        field.ActivateInputField();
        world.Type("1234");
        field.CaretPosition = 2;
        world.Type("9");
        Assert.Equal(("12934", 3), (field.Text, field.CaretPosition));

        world.Key(Key.Backspace);
        Assert.Equal(("1234", 2), (field.Text, field.CaretPosition));
        // Delete removes the character after the caret, here the 3, and leaves the caret at 2,
        // while Backspace above removed the one before it.
        world.Key(Key.Delete);
        Assert.Equal(("124", 2), (field.Text, field.CaretPosition));
        world.Key(Key.Home);
        // The caret is already at 0, so Left and Backspace must both do nothing. Delete at the end
        // of the text is checked the same way below.
        world.Key(Key.Left);
        world.Key(Key.Backspace);
        Assert.Equal(("124", 0), (field.Text, field.CaretPosition));
        world.Key(Key.Right);
        Assert.Equal(1, field.CaretPosition);
        world.Key(Key.End);
        world.Key(Key.Delete);
        Assert.Equal(("124", 3), (field.Text, field.CaretPosition));

        // A held key repeats.
        world.Scene.Input.PressKey(Key.Backspace);
        world.Step();
        // The press deletes the 4 and the repeat deletes the 2 with no release between them, so
        // "124" becomes "1".
        world.Scene.Input.RepeatKey(Key.Backspace);
        world.Step();
        world.Scene.Input.ReleaseKey(Key.Backspace);
        world.Step();
        Assert.Equal("1", field.Text);
    }

    [Fact]
    public void AFormatterMayRewriteTheTextAndPutTheCaretWhereItWants()
    {
        // Card numbers in groups of four, the caret kept after what was typed.
        int lastLength = 0;
        field.OnValidateInput = DigitsAndSpaces;
        field.OnValueChanged.AddListener(text =>
        {
            // Lets deletions through untouched. Without this, removing the space after "1234 "
            // would regroup the digits and put it straight back.
            if (text.Length <= lastLength)
            {
                lastLength = text.Length;
                return;
            }
            int caret = field.CaretPosition, before = text.Length;
            string digits = text.Replace(" ", "");
            string grouped = string.Join(" ", digits.Chunk(4).Select(c => new string(c)));
            // Join puts spaces only between groups, so a full last group gets its own: "1234"
            // becomes "1234 " and the next digit starts a new group.
            if (digits.Length % 4 == 0) grouped += " ";
            // Grouping text that is already grouped gives the same text, so a report set off by
            // this assignment has nothing more to change and the calls end.
            field.Text = grouped;
            // Shifts the caret by as much as the text grew: after "1234" it goes from 4 to 4 + 5 -
            // 4 = 5, past the new space. This must follow the assignment, as it uses the new
            // length.
            field.CaretPosition = caret + field.Text.Length - before;
            lastLength = field.Text.Length;
        });
        field.ActivateInputField();
        world.Type("123456");
        Assert.Equal(("1234 56", 7), (field.Text, field.CaretPosition));

        field.CaretPosition = 2;
        // Gives "12034 56" with the caret at 3, regrouped to "1203 456". Both are 8 long, so the
        // caret stays at 3, just after the typed 0.
        world.Type("0");
        Assert.Equal(("1203 456", 3), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void PasteTypesTheClipboardThroughTheFilterAndEnterSubmits()
    {
        var clipboard = (HeadlessPlatformServices)world.Scene.Services.Platform;
        clipboard.ClipboardText = "12ab 34";
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnValidateInput = DigitsAndSpaces;
        field.ActivateInputField();

        // Control is held down across the V key, since the two together make the paste. The
        // letters in the clipboard are filtered out one by one and the rest is kept.
        world.Scene.Input.PressKey(Key.LeftControl);
        world.Key(Key.V);
        world.Scene.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal("12 34", field.Text);

        world.Key(Key.Enter);
        Assert.Equal(new[] { "12 34" }, submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void SettingTheTextSkipsTheFilterKeepsTheLimitAndReportsOnlyChanges()
    {
        field.OnValidateInput = DigitsAndSpaces;
        field.CharacterLimit = 4;
        // Cut to "abcd" by the limit, though the filter would refuse each letter. The next
        // assignment equals the current text and reports nothing, and the last one is silent by
        // design.
        field.Text = "abcdef";
        field.Text = "abcd";
        field.SetTextWithoutNotify("zz");
        Assert.Equal("zz", field.Text);
        Assert.Equal(new[] { "abcd" }, changes);
    }

    [Fact]
    public void AFieldThatCannotBeUsedDropsTheKeyboard()
    {
        field.ActivateInputField();
        field.Interactable = false;
        // The step gives the field a frame to notice that it is no longer interactable and give up
        // focus; the click afterwards must not bring it back.
        world.Step();
        Assert.False(field.IsFocused);
        world.Click(field);
        Assert.False(field.IsFocused);
    }
}
