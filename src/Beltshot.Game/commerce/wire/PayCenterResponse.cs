using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The envelope of every pay-center reply: "status" 1 is success, anything else (or none) a failure.</summary>
public class PayCenterResponse
{
    public string? info;
    public int? status;
    public Error? error;

    public sealed class Error
    {
        public int error_code;
        public string? error_msg;
    }

    public int Status => status ?? -1;

    public bool IsFailed => Status != 1;

    public string ErrorString() => error is null ? "" : $"error_code={error.error_code},error_msg={error.error_msg}";

    public static T ToObject<T>(string text) where T : PayCenterResponse => JsonHelper.ToObject<T>(text);
}
