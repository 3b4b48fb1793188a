using System.Security.Cryptography;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Creates an order on the platform's payment service, with a fresh session id per request.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class CraeteOrderPayCRequest : HttpRequest
{
    private const string IdCharacters = "0123456789abcdefghijklmnopqrstuvwxyz";

    public CraeteOrderPayCRequest(string name, int charge_id, int use_channel_recommend, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "payment/order";
        AddParam("name", name);
        AddParam("charge_id", charge_id);
        AddParam("use_channel_recommend", use_channel_recommend);
        AddParam("session_id", CreateRandomIds(32));
    }

    /// <summary>Characters drawn independently and uniformly from digits and small letters.</summary>
    public static string CreateRandomIds(int length) => RandomNumberGenerator.GetString(IdCharacters, length);
}
