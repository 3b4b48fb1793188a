namespace Beltshot.Game.Commerce.Payments;

/// <summary>A field's text and caret after the live formatter has looked at an edit.</summary>
/// <param name="LastLength">the length the formatter remembers, to tell typing from deleting next time</param>
public readonly record struct CardTextEdit(string Text, int Caret, int LastLength);
