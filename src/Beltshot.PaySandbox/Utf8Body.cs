using System.Text;

namespace Beltshot.PaySandbox;

/// <summary>A request body read as text, refused when it is not UTF-8 (instead of read with replacement characters).</summary>
internal static class Utf8Body
{
    private static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The body's text; throws <see cref="InvalidDataException"/> when it holds bytes that are not UTF-8.</summary>
    public static async Task<string> ReadAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, strict);
        try
        {
            return await reader.ReadToEndAsync();
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the body is not UTF-8");
        }
    }
}
