namespace Beltshot.Engine.Web;

/// <summary>
/// How a script call ended: a result code ("0" for success), the identifier the view gave the call, and the
/// data (the value on success, the browser's error text on failure).
/// </summary>
public readonly record struct WebScriptResult(string ResultCode, string Identifier, string Data)
{
    public const string Success = "0";

    /// <summary>The script threw or could not be parsed.</summary>
    public const string ScriptFailed = "1";

    /// <summary>The view went away before the script could run.</summary>
    public const string ViewGone = "2";

    public bool Succeeded => ResultCode == Success;
}
