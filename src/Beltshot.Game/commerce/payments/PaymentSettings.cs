using System.Text.Json;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The deployment data of the payment layer: where the payment servers are and the keys to speak to them.
/// Nothing here is compiled in: the values come from "payments.json" in the data folder, and each may be
/// overridden by an environment variable (<see cref="EnvironmentPrefix"/> + the upper-case field name, e.g.
/// BELTSHOT_PAY_PAYCENTERURL). The secrets are never written to the log: <see cref="ToString"/> hides them.
/// </summary>
public sealed class PaymentSettings
{
    public const string FileName = "payments.json";
    public const string EnvironmentPrefix = "BELTSHOT_PAY_";

    /// <summary>The largest settings file that is read: a few addresses and keys, so a larger one is not a settings file.</summary>
    public const int MaxFileBytes = 64 << 10;

    public string payCenterUrl = "";
    public string payCenterAppKey = "";
    public string payCenterAppSecret = "";
    public bool isOpenMessageEncrypt;
    public string messageEncryptKey = "";
    public string authKey = "";
    public string buildCode = "";
    public bool isPayCenter = true;
    public string serverEmail = "";

    /// <summary>The pay center can be spoken to: an address, a key and a secret are all given.</summary>
    public bool IsConfigured =>
        !string.IsNullOrWhiteSpace(payCenterUrl) && !string.IsNullOrWhiteSpace(payCenterAppKey) && !string.IsNullOrWhiteSpace(payCenterAppSecret);

    /// <summary>The platform back end can be spoken to: an address and its signing key are given.</summary>
    public bool IsPlatformConfigured => !string.IsNullOrWhiteSpace(payCenterUrl) && !string.IsNullOrWhiteSpace(authKey);

    /// <summary>The back end that <see cref="isPayCenter"/> chooses can be spoken to.</summary>
    public bool IsBackEndConfigured => isPayCenter ? IsConfigured : IsPlatformConfigured;

    /// <summary>What the platform pipeline reads, with the facts of its default headers.</summary>
    public Beltshot.Game.Commerce.PlatformApi.PlatformApiSettings ToPlatformSettings(string applicationVersion, string platformName) => new()
    {
        payCenterUrl = payCenterUrl,
        authKey = authKey,
        isOpenMessageEncrypt = isOpenMessageEncrypt,
        messageEncryptKey = messageEncryptKey,
        applicationVersion = applicationVersion,
        platformName = platformName,
    };

    /// <summary>
    /// Reads the settings file of <paramref name="dataDirectory"/> (when there is one) and then the environment.
    /// A file that cannot be read is logged and left out; the secret's value is never part of a message. Like the
    /// save, only a regular file of at most <see cref="MaxFileBytes"/> is read (a FIFO would hang the start, a link to
    /// a device would never end).
    /// </summary>
    public static PaymentSettings Load(string? dataDirectory, Logger? log = null, Func<string, string?>? environment = null)
    {
        var settings = new PaymentSettings();
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            string path = Path.Combine(dataDirectory, FileName);
            switch (DataFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
            {
                case DataFile.Reading.Missing:
                    break;
                case DataFile.Reading.Read:
                    try
                    {
                        settings.ReadJson(bytes);
                    }
                    catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
                    {
                        log?.Error($"PaymentSettings: could not read {path} ({e.GetType().Name}); payments stay unset.");
                    }
                    break;
                default:
                    log?.Error($"PaymentSettings: {path} {problem}; it is not read and payments stay unset.");
                    break;
            }
        }
        settings.ReadEnvironment(environment ?? Environment.GetEnvironmentVariable);
        return settings;
    }

    /// <summary>Applies the settings of a settings file's UTF-8 text (a byte order mark, as some editors add, allowed).</summary>
    public void ReadJson(ReadOnlyMemory<byte> json)
    {
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using JsonDocument document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings file is not a JSON object");
        foreach (JsonProperty p in document.RootElement.EnumerateObject()) Apply(p.Name, p.Value.ValueKind switch
        {
            JsonValueKind.String => p.Value.GetString() ?? "",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => p.Value.GetRawText(),
        });
    }

    public void ReadEnvironment(Func<string, string?> environment)
    {
        foreach (string name in FieldNames)
            if (environment(EnvironmentPrefix + name.ToUpperInvariant()) is { } value) Apply(name, value);
    }

    public override string ToString() =>
        $"payCenterUrl={payCenterUrl}, payCenterAppKey={payCenterAppKey}, payCenterAppSecret={Hidden(payCenterAppSecret)}, " +
        $"authKey={Hidden(authKey)}, messageEncryptKey={Hidden(messageEncryptKey)}, isPayCenter={isPayCenter}, serverEmail={serverEmail}";

    private static string Hidden(string secret) => string.IsNullOrEmpty(secret) ? "(unset)" : "(set)";

    private static readonly string[] FieldNames =
    [
        nameof(payCenterUrl), nameof(payCenterAppKey), nameof(payCenterAppSecret), nameof(isOpenMessageEncrypt),
        nameof(messageEncryptKey), nameof(authKey), nameof(buildCode), nameof(isPayCenter), nameof(serverEmail),
    ];

    private void Apply(string name, string value)
    {
        switch (name)
        {
            case nameof(payCenterUrl): payCenterUrl = value.Trim().TrimEnd('/'); break;
            case nameof(payCenterAppKey): payCenterAppKey = value; break;
            case nameof(payCenterAppSecret): payCenterAppSecret = value; break;
            case nameof(isOpenMessageEncrypt): isOpenMessageEncrypt = IsTrue(value); break;
            case nameof(messageEncryptKey): messageEncryptKey = value; break;
            case nameof(authKey): authKey = value; break;
            case nameof(buildCode): buildCode = value; break;
            case nameof(isPayCenter): isPayCenter = IsTrue(value); break;
            case nameof(serverEmail): serverEmail = value; break;
        }
    }

    private static bool IsTrue(string value) => value.Trim() is "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);
}
