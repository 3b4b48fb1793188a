namespace Beltshot.Desktop.Web;

/// <summary>The browser the web view drives, or why there is none.</summary>
public sealed record ChromiumLocation(string? ExecutablePath, string MissingReason)
{
    public bool Found => ExecutablePath is not null;

    public static ChromiumLocation At(string path) => new(path, "");

    public static ChromiumLocation Missing(string reason) => new(null, reason);
}
