namespace Beltshot.Engine.Storage;

internal enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>One value of the store with the type it was written as, so an int read back is still an int.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);

    // Floats compare by bits so that writing NaN over NaN, or -0 over 0, is seen for what it is.
    public bool SameAs(in StoredValue other) =>
        Kind == other.Kind && Int == other.Int && String == other.String
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
}
