/*
 * Builds the two reply shapes, told apart by status: 0 carries an error object, 1 carries data,
 * and info is empty in both.
 */
using System.Text.Json;

namespace Beltshot.PaySandbox;

/// <summary>The JSON texts of the pay center's answers.</summary>
internal static class Replies
{
    public static string Refusal(string message, int code = 400) => JsonSerializer.Serialize(new
    {
        info = "",
        status = 0,
        error = new { error_code = code, error_msg = message },
    });

    public static string Ok(object data) => JsonSerializer.Serialize(new { info = "", status = 1, data });
}
