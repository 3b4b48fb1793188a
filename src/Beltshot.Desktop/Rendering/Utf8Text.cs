using System.Text;

namespace Beltshot.Desktop.Rendering;

/// <summary>A label's text as zero-terminated UTF-8 for Raylib, encoded again only when the text changes.</summary>
public sealed class Utf8Text
{
    private string source = "";
    private byte[] bytes = [0];

    public byte[] Bytes => bytes;

    public void Update(string text)
    {
        if (text == source) return;
        source = text;
        int count = Encoding.UTF8.GetByteCount(text);
        if (bytes.Length < count + 1) bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        bytes[count] = 0;
    }
}
