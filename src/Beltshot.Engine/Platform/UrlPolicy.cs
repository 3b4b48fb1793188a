namespace Beltshot.Engine.Platform;

/// <summary>
/// Which links may leave the game. http and https open a browser and mailto the mail client; every other
/// scheme (file, javascript, a custom application handler) could run or reveal something on the machine.
/// </summary>
internal static class UrlPolicy
{
    /// <summary>
    /// The link in its escaped absolute form, ready to hand to the system, or false with the reason it is
    /// refused. The reason names only the scheme, never the whole link.
    /// </summary>
    public static bool TryGetOpenable(string? url, out string escaped, out string refusal)
    {
        escaped = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            refusal = "refused to open a link that is not an absolute URL.";
            return false;
        }

        bool web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (!web && uri.Scheme != Uri.UriSchemeMailto)
        {
            refusal = $"refused to open a \"{uri.Scheme}:\" link; only http, https and mailto links are opened.";
            return false;
        }
        if (web && string.IsNullOrEmpty(uri.Host))
        {
            refusal = $"refused to open a \"{uri.Scheme}:\" link without a host.";
            return false;
        }

        escaped = uri.AbsoluteUri;
        refusal = "";
        return true;
    }
}
