using System.Net;

namespace Beltshot.Engine.Web;

/// <summary>Which addresses a web view loads, and which pages the game trusts with a server's scripts.</summary>
public static class WebAddress
{
    /// <summary>An absolute http or https URL with a host.</summary>
    public static bool IsWebUrl(string? url) =>
        TryParse(url, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>
    /// An https URL, or an http URL on this machine (a local test server). A plain http page from anywhere
    /// else could be read or changed on its way, so a payment page or its scripts must not come over one.
    /// </summary>
    public static bool IsHttpsOrLoopback(string? url)
    {
        if (!TryParse(url, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(uri);
    }

    /// <summary>The host is this machine: localhost or a loopback address (127.0.0.0/8, ::1).</summary>
    public static bool IsLoopbackHost(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? address) && IPAddress.IsLoopback(address));

    private static bool TryParse(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
