namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// The deployment settings the platform back end reads: where the servers are, the two secrets, and the
/// facts sent in the default headers. The secrets come from the payment settings file or the environment,
/// never from the code, and <see cref="ToString"/> leaves them out so a logged settings object shows none.
/// </summary>
public sealed class PlatformApiSettings
{
    /// <summary>Base address of the payment servers; the platform API lives below it at "/api".</summary>
    public string payCenterUrl = "";

    /// <summary>Appended to every signature text before hashing; never sent, never logged.</summary>
    public string authKey = "";

    /// <summary>Allows body encryption of the requests that ask for it.</summary>
    public bool isOpenMessageEncrypt;

    /// <summary>The AES key text of body encryption (16, 24 or 32 UTF-8 bytes); never sent, never logged.</summary>
    public string messageEncryptKey = "";

    /// <summary>Sent as "AppVer".</summary>
    public string applicationVersion = "";

    /// <summary>Sent as "AppPlatform".</summary>
    public string platformName = "";

    /// <summary>Name of the header that carries the engine's version.</summary>
    public string engineVersionHeader = "X-Engine-Version";

    public string engineVersion = typeof(Beltshot.Engine.Scenes.Scene).Assembly.GetName().Version?.ToString() ?? "0";

    public override string ToString() =>
        $"PlatformApiSettings(url={payCenterUrl}, encrypt={isOpenMessageEncrypt}, authKey={Mask(authKey)}, messageEncryptKey={Mask(messageEncryptKey)})";

    private static string Mask(string secret) => string.IsNullOrEmpty(secret) ? "unset" : "set";
}
