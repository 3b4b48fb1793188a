using Beltshot.Engine.Web;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// Where the signed requests (and later card data) may go: https anywhere, plain http only to this machine
/// (the sandbox). Anything else would carry the signature, and the card form, in the clear.
/// </summary>
public static class PayCenterUrlPolicy
{
    public static bool IsAllowed(string? baseUrl, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrWhiteSpace(baseUrl) || !Uri.TryCreate(baseUrl, UriKind.Absolute, out Uri? uri))
        {
            refusal = "the pay-center address is not an absolute URL";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && WebAddress.IsLoopbackHost(uri)) return true;
        refusal = uri.Scheme == Uri.UriSchemeHttp
            ? $"the pay-center address is plain http to {uri.Host}, which is not this machine; only https may leave it"
            : $"the pay-center address has the scheme \"{uri.Scheme}\"; only https (or http to this machine) is used";
        return false;
    }

    /// <summary>A page the server names may be opened or scripted: https, or http on this machine.</summary>
    public static bool IsTrustedPage(string? url) => WebAddress.IsHttpsOrLoopback(url);
}
