namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// The reply parsers, one per path: a reply can only become its message's record when its path has one.
/// A path without a parser, and a parser that fails, give code 100000.
/// </summary>
public sealed class ResponseParser
{
    private readonly Dictionary<string, Func<string, string, Response?>> responseParsers = new(StringComparer.Ordinal);

    /// <summary>A registry with the parsers of the charge launch ("charge/create/") and the web page's commit ("charge/webview/commit").</summary>
    public static ResponseParser CreateWithChargeParsers()
    {
        var parser = new ResponseParser();
        parser.Register(ChargeCreateRequest.Path, static (_, text) => Response.Parse<ChargeCreateResponse>(text));
        parser.Register(ChargeWebviewCommitRequest.Path, static (_, text) => Response.Parse<ChargeWebviewCommitResponse>(text));
        return parser;
    }

    public void Register(string api, Func<string, string, Response?> parse) => responseParsers[api] = parse;

    public bool Has(string api) => responseParsers.ContainsKey(api);

    /// <summary>The reply as its path's record; null when the parser gave nothing.</summary>
    public Response? ToObjectEx(string api, string text)
    {
        if (!responseParsers.TryGetValue(api, out var parse))
            return Response.Failure((int)HttpRespCode.SerializeFail, "[" + api + "]: error=未注册解析器");
        try
        {
            return parse(api, text);
        }
        catch (Exception e)
        {
            return Response.Failure((int)HttpRespCode.SerializeFail, "[" + api + "]: error=" + e.Message + ", json=" + text);
        }
    }
}
