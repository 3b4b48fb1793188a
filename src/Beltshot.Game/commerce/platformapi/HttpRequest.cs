using System.Text;
using System.Text.Json;
using Beltshot.Engine.Logging;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// One platform request: its path, its parameters and how it is sent (GET, form or JSON body, encrypted or
/// not, how often and how long). Each message sets these in its constructor; <see cref="ApiHttpManager"/>
/// sends it. The parameters are signed with the signing key, which the request never keeps: <see cref="signature"/>
/// holds the signed text before the key, <see cref="signatured"/> the hash that was sent.
/// </summary>
public class HttpRequest
{
    public const string SignatureName = PlatformSignature.SignatureName;
    public const int defTimeOut = 15;
    public const int userLoginTimeOut = 30;

    public delegate void delegate_OnResult(Response response);

    private static readonly Lazy<string> timezone = new(() =>
        ((int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalHours).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public delegate_OnResult? OnResult;
    public string api = "";
    public bool isGet;
    public bool useRawData;
    public float delayReq;
    public int repeat = 1;
    public float repeatSpace = 1.0f;
    public bool CallOnceWhenError;
    public int needLog = 2;
    public readonly List<KeyValuePair<string, object?>> Params = new();
    public byte[]? fileData;
    public string? signature;
    public string? signatured;
    public string? encryptSignature;
    public string? encryptSignatured;
    public bool needToken = true;
    public int timeout = defTimeOut;
    public bool doWithNoToken = true;
    public string? waitName;
    public object? waitParent;
    public object? waitParentEx;
    public string? waitDesc;
    public bool updateTimestamp;
    public bool zip;
    public bool isEncrypt;

    /// <summary>
    /// The handler hears every outcome, the codes the policy keeps from other handlers included: set by the
    /// charge launch and the web page's commit, whose callers wait for an answer with a page or panel open.
    /// </summary>
    public bool HearsEveryOutcome;

    public HttpRequest(delegate_OnResult? onResult)
    {
        OnResult = onResult;
    }

    /// <summary>The UTC offset of the local time zone in whole hours (8, -5, 0); each manager logs it when it is made.</summary>
    public static string Timezone => timezone.Value;

    public void AddParam(string key, object? value) => Params.Add(new(key, value));

    public void AddFile(byte[] data) => fileData = data;

    public void UseGZipCompress()
    {
        zip = true;
        AddParam("gz_compress", 1);
    }

    public void UseEncrypt()
    {
        isEncrypt = true;
        useRawData = true;
    }

    public void SetNotUpdateTimestamp(int timestamp)
    {
        updateTimestamp = false;
        AddParam("timestamp", timestamp);
    }

    public void AddLoginParams(string distinct_id, string languageName)
    {
        AddParam("timezone", Timezone);
        AddParam("language", languageName);
        AddParam("distinct_id", distinct_id);
    }

    /// <summary>Hands the request to the manager; without one, or when it may not be sent without a session, nothing happens.</summary>
    public void Post(ApiHttpManager? manager)
    {
        if (doWithNoToken && manager is not null) manager.Post(this);
    }

    public void Get(ApiHttpManager? manager)
    {
        if (doWithNoToken && manager is not null) manager.Get(this);
    }

    /// <summary>Adds "timestamp" when there is none; refreshes it only when <see cref="updateTimestamp"/> is set, so retries keep the first one.</summary>
    public void AutoTimestampParam(int now)
    {
        for (int i = 0; i < Params.Count; i++)
        {
            if (Params[i].Key != "timestamp") continue;
            if (updateTimestamp) Params[i] = new("timestamp", now);
            return;
        }
        AddParam("timestamp", now);
    }

    /// <summary>Sorts the parameters by key and signs them; the result is also kept in <see cref="signatured"/>.</summary>
    public string GenSignature(string authKey, Logger? log = null)
    {
        SortParams();
        var pairs = SendablePairs(log: null, kind: "");
        signature = PlatformSignature.SignedText(pairs, isGet);
        signatured = PlatformSignature.Sign(signature, authKey);
        if (needLog >= 1) log?.Info("<color=#00C4FDFF>【Request " + api + "】</color>");
        return signatured;
    }

    /// <summary>The query of a GET: the signature first, then the pairs in sorted order with "&amp;" in values written as "%26".</summary>
    public string GenGetParams(string authKey, int now, Logger? log = null)
    {
        AutoTimestampParam(now);
        GenSignature(authKey, log);
        var sb = new StringBuilder(SignatureName).Append('=').Append(signatured);
        foreach (var pair in SendablePairs(log, "HttpRequest GET 错误"))
            sb.Append('&').Append(pair.Key).Append('=').Append(pair.Value.Replace("&", "%26"));
        return sb.ToString();
    }

    /// <summary>The fields of a form POST in the parameters' order, the file, and the signature last.</summary>
    public void SetHttpFields(PlatformForm form, string authKey, int now, Logger? log = null)
    {
        AutoTimestampParam(now);
        foreach (var pair in SendablePairs(log, "HttpRequest WWWForm 错误"))
            form.AddField(pair.Key, pair.Value);
        if (fileData is not null) form.AddBinaryData(fileData);
        GenSignature(authKey, log);
        form.AddField(SignatureName, signatured!);
    }

    /// <summary>The JSON body: every value as a JSON string, the signature last.</summary>
    public string GenPostJsonData(string authKey, int now, Logger? log = null)
    {
        AutoTimestampParam(now);
        var pairs = SendablePairs(log, "HttpRequest GenPostData 错误");
        GenSignature(authKey, log);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var pair in pairs) json.WriteString(pair.Key, pair.Value);
            json.WriteString(SignatureName, signatured);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public byte[] GenPostByteData(string authKey, int now, Logger? log = null) =>
        Encoding.UTF8.GetBytes(GenPostJsonData(authKey, now, log));

    /// <summary>The "timestamp" parameter as an int, or <paramref name="now"/> when there is none.</summary>
    public int GetParamTimeStamp(int now)
    {
        for (int i = 0; i < Params.Count; i++)
        {
            if (Params[i].Key != "timestamp") continue;
            return Params[i].Value switch
            {
                int t => t,
                long t => (int)t,
                string t when int.TryParse(t, out int parsed) => parsed,
                _ => now,
            };
        }
        return now;
    }

    public string GenEncryptSignature(string encrypted, int timestamp, string authKey, Logger? log = null)
    {
        encryptSignature = PlatformSignature.EnvelopeText(encrypted, timestamp);
        encryptSignatured = PlatformSignature.Sign(encryptSignature, authKey);
        if (needLog >= 1) log?.Info("<color=#00C4FDFF>【Request " + api + "】EncryptSignature");
        return encryptSignatured;
    }

    private void SortParams()
    {
        var sorted = Params.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        Params.Clear();
        Params.AddRange(sorted);
    }

    /// <summary>
    /// The pairs as texts, in the list's current order. A pair without a key or a value is never sent, so it
    /// is never signed either; <paramref name="log"/> reports it.
    /// </summary>
    private List<KeyValuePair<string, string>> SendablePairs(Logger? log, string kind)
    {
        var pairs = new List<KeyValuePair<string, string>>(Params.Count);
        foreach (var pair in Params)
        {
            string? value = ParamText.Of(pair.Value);
            if (string.IsNullOrEmpty(pair.Key))
                log?.Error(kind + " api=" + api + " error:Key=null");
            else if (value is null)
                log?.Error(kind + " api=" + api + " error:Value=null");
            else
                pairs.Add(new(pair.Key, value));
        }
        return pairs;
    }
}
