using System.Globalization;
using System.Text;
using System.Text.Json;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>
/// A signed pay-center request: the caller adds its parameters, then <see cref="Post"/> or <see cref="Get"/>
/// hands it to the <see cref="PayCenterHttpManager"/>. The common parameters (nonce, app key, user id) are
/// added at creation; "timestamp" is refreshed and the signature made again before every send, so a retry
/// carries a fresh time stamp and signature with the same nonce.
/// </summary>
public abstract class PayCenterRequest
{
    public const string SignatureName = "signature";
    public const string nonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int defTimeOut = 30;

    public delegate void delegate_OnResult(string text);

    private string? waitNameValue;

    protected PayCenterRequest(delegate_OnResult onResult, string api, PaymentSettings settings, int userId = 0,
        ServerTimeTool? clock = null)
    {
        OnResult = onResult;
        this.api = api;
        Settings = settings;
        Clock = clock;
        AddParam("nonce", CreateNoncestr());
        AddParam("app_key", Settings.payCenterAppKey);
        AddParam("app_user_id", userId);
    }

    public delegate_OnResult OnResult { get; }

    /// <summary>
    /// Called once when the last send has failed at network level and no reply will come (the handler is then
    /// never called), so that the caller can stop waiting for it.
    /// </summary>
    public Action? OnGaveUp { get; set; }
    public string api;
    public bool isGet;
    public bool useRawData;
    public float delayRe;
    public int repeat = 1;
    public float repeatSpace;
    public List<KeyValuePair<string, object?>> Params { get; } = new();
    public string? signature;
    public int timeout = defTimeOut;
    public Node? waitParent;
    public Node? waitParentEx;
    public string? waitDesc;

    /// <summary>The settings this request signs with (read when it was made).</summary>
    public PaymentSettings Settings { get; }

    public ServerTimeTool? Clock { get; }

    /// <summary>Key of the waiting indicator; stored with the prefix "PayC_".</summary>
    public string? waitName
    {
        get => waitNameValue;
        set => waitNameValue = value is null ? null : "PayC_" + value;
    }

    public PayCenterRequest AddParam(string key, object? value)
    {
        Params.Add(new(key, value));
        return this;
    }

    /// <summary>The value of a parameter as signed, or null when there is none.</summary>
    public string? ParamText(string key)
    {
        foreach (var p in Params)
            if (p.Key == key) return p.Value is null ? null : ValueText(p.Value);
        return null;
    }

    /// <summary>Sends as a POST through <paramref name="manager"/>; false when it did not take it (the path is busy).</summary>
    public bool Post(PayCenterHttpManager manager)
    {
        isGet = false;
        return manager.Send(this);
    }

    public bool Get(PayCenterHttpManager manager)
    {
        isGet = true;
        return manager.Send(this);
    }

    public static string CreateNoncestr()
    {
        var text = new StringBuilder(16);
        for (int i = 0; i < 16; i++) text.Append(nonceChars[RandomCenter.GetIntRange(0, nonceChars.Length)]);
        return text.ToString();
    }

    public void AutoTimestampParam()
    {
        int stamp = Clock?.ServerTimeSpanSecondsInt32 ?? (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (int i = 0; i < Params.Count; i++)
        {
            if (Params[i].Key != "timestamp") continue;
            Params[i] = new("timestamp", stamp);
            return;
        }
        Params.Add(new("timestamp", stamp));
    }

    /// <summary>
    /// Sorts the parameters by key and signs them: Base64 of each key and of its value text, each pair followed
    /// by "&amp;", then the app secret, hashed with MD5 in lower-case hexadecimal. The signed text holds the
    /// secret and is never logged.
    /// </summary>
    public string GenSignature(Logger? log = null)
    {
        Params.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        signature = Sign(Params, Settings.payCenterAppSecret);
        log?.Info(DebugLog.Deposit + "【PayCenterRequest " + api + "】</color>signature=" + signature);
        return signature;
    }

    /// <summary>The signature of parameters already in key order (the server checks with the same rule); absent values are left out.</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, object?>> sortedParams, string secret) =>
        PayCenterSignature.Sign(sortedParams.Where(p => p.Value is not null).Select(p => new KeyValuePair<string, string>(p.Key, ValueText(p.Value!))), secret);

    /// <summary>
    /// The query of a GET: "signature=…" and then "&amp;key=value" for every parameter in key order. Keys and
    /// values are percent-encoded in full; the signature covers the values as they are.
    /// </summary>
    public string GenGetParams(Logger? log = null)
    {
        AutoTimestampParam();
        GenSignature(log);
        var query = new StringBuilder(SignatureName).Append('=').Append(signature);
        foreach (var p in Params)
        {
            if (p.Value is null) continue;
            query.Append('&').Append(Uri.EscapeDataString(p.Key)).Append('=').Append(Uri.EscapeDataString(ValueText(p.Value)));
        }
        return query.ToString();
    }

    /// <summary>The form fields of a POST, the signature last.</summary>
    public void SetHttpFields(HttpRequest request, Logger? log = null)
    {
        AutoTimestampParam();
        foreach (var p in Params)
        {
            if (string.IsNullOrEmpty(p.Key))
            {
                log?.Error("HttpRequest WWWForm 错误 api=" + api + " error:Key=null");
                continue;
            }
            if (p.Value is null)
            {
                log?.Error("HttpRequest WWWForm 错误 api=" + api + " error:Value=null");
                continue;
            }
            request.AddField(p.Key, ValueText(p.Value));
        }
        GenSignature(log);
        request.AddField(SignatureName, signature!);
    }

    public string GenPostJsonData(Logger? log = null)
    {
        AutoTimestampParam();
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            foreach (var p in Params)
            {
                if (string.IsNullOrEmpty(p.Key))
                {
                    log?.Error("PayCenterRequest GenPostData 错误 api=" + api + " error:Key=null");
                    continue;
                }
                switch (p.Value)
                {
                    case null: log?.Error("PayCenterRequest GenPostData 错误 api=" + api + " error:Value=null"); break;
                    case int or uint or long or ulong: json.WriteNumber(p.Key, Convert.ToInt64(p.Value, CultureInfo.InvariantCulture)); break;
                    case decimal m: json.WriteNumber(p.Key, m); break;
                    case double or float: json.WriteNumber(p.Key, Convert.ToDouble(p.Value, CultureInfo.InvariantCulture)); break;
                    case string s: json.WriteString(p.Key, s); break;
                    case bool b: json.WriteBoolean(p.Key, b); break;
                    default: log?.Error("PayCenterRequest Wrong WWWForm Field key=" + p.Key); break;
                }
            }
            GenSignature(log);
            json.WriteString(SignatureName, signature);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public byte[] GenPostByteData(Logger? log = null) => Encoding.UTF8.GetBytes(GenPostJsonData(log));

    public static string GetMD5x2(string text) => PayCenterSignature.Md5Hex(text);

    /// <summary>A value's text as signed and sent: whole numbers in digits, doubles in their shortest form with a point, True/False.</summary>
    public static string ValueText(object value) => PayCenterSignature.ValueText(value);
}
