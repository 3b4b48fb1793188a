using System.Text;

namespace Beltshot.PayProtocol;

/// <summary>
/// The fields of a form POST in the order they are added, and an optional binary part "file". A transport
/// that takes form fields sends them as they are; one that only takes raw bytes uses <see cref="Encode"/>.
/// </summary>
public sealed class PlatformForm
{
    public const string FileFieldName = "file";

    private readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    /// <summary>The binary part sent as "file" after the text fields; null when there is none.</summary>
    public byte[]? File { get; private set; }

    public void AddField(string key, string value) => fields.Add(new(key, value));

    public void AddBinaryData(byte[] data) => File = data;

    /// <summary>URL-encoded without a file, multipart with one.</summary>
    public byte[] Encode(out string contentType)
    {
        if (File is null)
        {
            contentType = "application/x-www-form-urlencoded";
            var sb = new StringBuilder();
            for (int i = 0; i < fields.Count; i++)
            {
                if (i > 0) sb.Append('&');
                sb.Append(Uri.EscapeDataString(fields[i].Key)).Append('=').Append(Uri.EscapeDataString(fields[i].Value));
            }
            return Encoding.UTF8.GetBytes(sb.ToString());
        }

        string boundary = "beltshot-" + Guid.NewGuid().ToString("N");
        contentType = "multipart/form-data; boundary=" + boundary;
        using var body = new MemoryStream();
        void Write(string text)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            body.Write(bytes, 0, bytes.Length);
        }
        for (int i = 0; i < fields.Count; i++)
        {
            Write($"--{boundary}\r\nContent-Disposition: form-data; name=\"{Quoted(fields[i].Key)}\"\r\n\r\n");
            Write(fields[i].Value);
            Write("\r\n");
        }
        Write($"--{boundary}\r\nContent-Disposition: form-data; name=\"{FileFieldName}\"; filename=\"file.dat\"\r\nContent-Type: application/octet-stream\r\n\r\n");
        body.Write(File, 0, File.Length);
        Write($"\r\n--{boundary}--\r\n");
        return body.ToArray();
    }

    // A field name is ours, but a quote or line break in it must not end the header early.
    private static string Quoted(string name) => name.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
