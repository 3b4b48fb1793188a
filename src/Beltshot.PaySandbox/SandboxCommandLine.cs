using System.Globalization;
using System.Text.Json;

namespace Beltshot.PaySandbox;

/// <summary>The sandbox's own command line. Keys come from the options or the environment, else fresh random ones.</summary>
public sealed class SandboxCommandLine
{
    public const string Usage =
        """
        Usage: Beltshot.PaySandbox [options]
          --port N              listen on 127.0.0.1:N (default: a free port)
          --data-dir DIR        folder of the order database (default: the temporary folder/beltshot-pay-sandbox)
          --database CONN       keep the orders in PostgreSQL (a connection string, "Host=...;Database=...;Username=...")
                                instead of SQLite, so several sandboxes can share them; or BELTSHOT_SANDBOX_DATABASE
          --order-lifetime S    seconds a launched order may wait for its payment before it ends cancelled (default 1800)
          --step webview|complete    how PayPal and Cash App launches answer
          --card-step webview|complete|browser|wait_form    how card launches answer (some test numbers choose their own)
                                a payment page to open (default), or paid at once
          --fault F[:launch|:query]
                                misbehave: 500, stall, invalid-json or status0 (repeatable)
          --unpaid              leave every order unpaid
          --game-data-dir DIR   write the game's payments.json (address and keys) into DIR
          --parent PID          stop when process PID ends or this program's standard input closes
                                (how the game's --pay-sandbox keeps it from outliving the game)
          --help                show this text
        The app key and secret are read from BELTSHOT_SANDBOX_APP_KEY and BELTSHOT_SANDBOX_APP_SECRET, or made afresh.
        """;

    public SandboxOptions Options { get; private set; } = new();
    public List<(FaultKind Kind, FaultTarget Target)> Faults { get; } = new();
    public bool Unpaid { get; private set; }
    public string? GameDataDir { get; private set; }

    /// <summary>The process this sandbox serves (--parent); it stops when that one ends.</summary>
    public int? ParentPid { get; private set; }
    public bool ShowHelp { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out SandboxCommandLine line, out string error,
        Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        line = new SandboxCommandLine();
        error = "";
        SandboxOptions fresh = SandboxOptions.WithFreshKeys(line.Options.DataFolder);
        line.Options.AppKey = environment("BELTSHOT_SANDBOX_APP_KEY") is { Length: > 0 } key ? key : fresh.AppKey;
        line.Options.AppSecret = environment("BELTSHOT_SANDBOX_APP_SECRET") is { Length: > 0 } secret ? secret : fresh.AppSecret;
        line.Options.AuthKey = environment("BELTSHOT_SANDBOX_AUTH_KEY") is { Length: > 0 } auth ? auth : fresh.AuthKey;
        line.Options.MessageEncryptKey = environment("BELTSHOT_SANDBOX_MESSAGE_KEY") is { Length: > 0 } aes ? aes : fresh.MessageEncryptKey;
        line.Options.Database = environment("BELTSHOT_SANDBOX_DATABASE") ?? "";

        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            switch (name)
            {
                case "--help" or "-h": line.ShowHelp = true; continue;
                case "--unpaid": line.Unpaid = true; continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return false;
            }
            string value = args[++i];
            switch (name)
            {
                case "--port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = $"--port takes a port number, not '{value}'";
                        return false;
                    }
                    line.Options.Url = $"http://127.0.0.1:{port}";
                    break;
                case "--data-dir": line.Options.DataFolder = Path.GetFullPath(value); break;
                case "--game-data-dir": line.GameDataDir = Path.GetFullPath(value); break;
                case "--parent":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int parent) || parent <= 0)
                    {
                        error = $"--parent takes a process id, not '{value}'";
                        return false;
                    }
                    line.ParentPid = parent;
                    break;
                case "--database": line.Options.Database = value; break;
                case "--order-lifetime":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds < 1)
                    {
                        error = $"--order-lifetime takes a number of seconds, not '{value}'";
                        return false;
                    }
                    line.Options.OrderLifetime = TimeSpan.FromSeconds(seconds);
                    break;
                case "--step":
                    if (value is not (SandboxSteps.Webview or SandboxSteps.Complete))
                    {
                        error = "--step takes webview or complete";
                        return false;
                    }
                    line.Options.Step = value;
                    break;
                case "--card-step":
                    if (!SandboxSteps.IsCardStep(value))
                    {
                        error = "--card-step takes webview, complete, browser or wait_form";
                        return false;
                    }
                    line.Options.CardStep = value;
                    break;
                case "--fault":
                    if (!SandboxFaults.TryParse(value, out FaultKind kind, out FaultTarget target))
                    {
                        error = $"--fault takes 500, stall, invalid-json or status0, optionally with :launch or :query, not '{value}'";
                        return false;
                    }
                    line.Faults.Add((kind, target));
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Writes the game's payment settings file for this sandbox into the game's data folder, readable by its
    /// owner only (it holds the secret); the file's path is returned.
    /// </summary>
    public static string WriteGameSettings(string gameDataDir, SandboxServer server)
    {
        Directory.CreateDirectory(gameDataDir);
        string path = Path.Combine(gameDataDir, "payments.json");
        string json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["payCenterUrl"] = server.BaseUrl,
            ["payCenterAppKey"] = server.Options.AppKey,
            ["payCenterAppSecret"] = server.Options.AppSecret,
            ["authKey"] = server.Options.AuthKey,
            ["messageEncryptKey"] = server.Options.MessageEncryptKey,
            ["isOpenMessageEncrypt"] = true,
            ["isPayCenter"] = true,
            ["serverEmail"] = "support@example.com",
        }, new JsonSerializerOptions { WriteIndented = true });
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, create))
        using (var writer = new StreamWriter(stream))
            writer.Write(json);
        return path;
    }
}
