using System.Diagnostics;
using System.Security.Cryptography;
using Beltshot.Engine.Logging;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The stand-in payment server for one run of the game (--pay-sandbox): a process of its own, started from the
/// copy a developer build carries in paysandbox/ beside the program, on a free loopback port with fresh random keys
/// (handed over in its environment, never on its command line), its orders in "pay-sandbox" in the data folder. Its
/// first line says where it listens; the game's payment settings are pointed there, both back ends (the pay center
/// and the platform API), and what it says afterwards goes to the game's log. It ends with the game: disposing this
/// closes its standard input, and a game that dies (even killed) closes it too, which the sandbox watches for.
/// </summary>
public sealed class PaySandboxRun : IDisposable
{
    /// <summary>Its folder in the data folder.</summary>
    public const string FolderName = "pay-sandbox";

    /// <summary>Its folder beside the program, in a developer build.</summary>
    public const string BuildFolderName = "paysandbox";

    public const string ProgramName = "Beltshot.PaySandbox";

    /// <summary>The start of the sandbox's first line, followed by its address.</summary>
    public const string ReadyLinePrefix = "Beltshot pay sandbox at ";

    public const string NotInThisBuild =
        "this build of Beltshot carries no pay sandbox: --pay-sandbox is for developer builds (dotnet build, then run the game from src/Beltshot.Desktop/bin)";

    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly Process process;

    private PaySandboxRun(Process process, PaymentSettings settings, string baseUrl)
    {
        this.process = process;
        Settings = settings;
        BaseUrl = baseUrl;
    }

    public PaymentSettings Settings { get; }

    public string BaseUrl { get; }

    /// <summary>The sandbox's process id.</summary>
    public int ProcessId => process.Id;

    /// <summary>The sandbox's program beside this one, or null when this build has none (a published player build).</summary>
    public static string? Locate(string programFolder)
    {
        string dll = Path.Combine(programFolder, BuildFolderName, ProgramName + ".dll");
        return File.Exists(dll) ? dll : null;
    }

    /// <summary>Starts the sandbox and waits for its address; throws when there is none in this build or it does not start.</summary>
    public static PaySandboxRun Start(string dataDirectory, Logger log)
    {
        string dll = Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException(NotInThisBuild);
        string appKey = "sandbox-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        // The app secret is also the AES key of the card page's helper scripts: 32 characters.
        string appSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string authKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        string messageKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

        ProcessStartInfo start = StartInfo(dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(dataDirectory, FolderName));
        start.ArgumentList.Add("--parent");
        start.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.Environment["BELTSHOT_SANDBOX_APP_KEY"] = appKey;
        start.Environment["BELTSHOT_SANDBOX_APP_SECRET"] = appSecret;
        start.Environment["BELTSHOT_SANDBOX_AUTH_KEY"] = authKey;
        start.Environment["BELTSHOT_SANDBOX_MESSAGE_KEY"] = messageKey;

        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (!address.Task.IsCompleted && e.Data.StartsWith(ReadyLinePrefix, StringComparison.Ordinal))
            {
                string rest = e.Data[ReadyLinePrefix.Length..];
                int end = rest.IndexOf(' ');
                address.TrySetResult(end < 0 ? rest : rest[..end]);
            }
            log.Info("PaySandbox: " + e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) log.Warning("PaySandbox: " + e.Data);
        };
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException(
            $"the pay sandbox ended before it was ready (exit code {process.ExitCode})"));
        if (!process.Start())
            throw new InvalidOperationException("cannot start the pay sandbox " + start.FileName);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        string baseUrl;
        try
        {
            if (!address.Task.Wait(StartTimeout))
                throw new TimeoutException($"the pay sandbox did not say where it listens within {StartTimeout.TotalSeconds:0} s");
            baseUrl = address.Task.Result;
        }
        catch (Exception e)
        {
            Stop(process);
            process.Dispose();
            if (e is AggregateException { InnerException: { } inner }) throw inner;
            throw;
        }

        // Everything else (support address, build code) still comes from the data folder and the environment.
        PaymentSettings settings = PaymentSettings.Load(dataDirectory, log);
        settings.payCenterUrl = baseUrl;
        settings.payCenterAppKey = appKey;
        settings.payCenterAppSecret = appSecret;
        settings.authKey = authKey;
        settings.messageEncryptKey = messageKey;
        // The back end stays the settings' choice (isPayCenter in payments.json or BELTSHOT_PAY_ISPAYCENTER): the sandbox serves both.
        log.Info($"PaySandboxRun: the stand-in payment server is at {baseUrl} (process {process.Id}); payments go there for this run, "
            + (settings.isPayCenter ? "through the pay center." : "through the platform back end."));
        return new PaySandboxRun(process, settings, baseUrl);
    }

    /// <summary>
    /// Run by the dotnet that runs the game when it runs as "dotnet Beltshot.dll", else by the sandbox's own
    /// launcher beside it, else by the dotnet on the PATH.
    /// </summary>
    private static ProcessStartInfo StartInfo(string dll)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        string launcher = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        ProcessStartInfo start;
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start = new ProcessStartInfo(host);
        else if (File.Exists(launcher))
            return Redirected(new ProcessStartInfo(launcher));
        else
            start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(dll);
        return Redirected(start);
    }

    private static ProcessStartInfo Redirected(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        // Standard input is the pipe the sandbox watches: nothing is written to it, and it closes when the game ends.
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (process.HasExited) return;
            process.StandardInput.Close();
            if (!process.WaitForExit(StopTimeout)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        Stop(process);
        process.Dispose();
    }
}
