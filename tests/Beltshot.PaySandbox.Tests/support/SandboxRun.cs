using System.Net;

namespace Beltshot.PaySandbox.Tests.Support;

/// <summary>
/// One or more sandbox processes sharing one store (a SQLite folder, or a PostgreSQL database), with an HTTP
/// client for each that keeps up to <see cref="Connections"/> connections open. Processes can be killed and
/// started again on the same store; <see cref="Orders"/> reads the store itself.
/// </summary>
public sealed class SandboxRun : IDisposable
{
    private readonly List<SandboxProcess> processes = new();
    private readonly List<HttpClient> clients = new();

    /// <summary>A run on <paramref name="database"/>, or on SQLite in a new folder (in <paramref name="parent"/>, else the temporary folder).</summary>
    public SandboxRun(string? database, int connections, string? parent = null)
    {
        Database = database;
        Connections = connections;
        DataFolder = parent is null
            ? Directory.CreateTempSubdirectory("beltshot-sandbox-run").FullName
            : Directory.CreateDirectory(Path.Combine(parent, "beltshot-sandbox-run-" + Guid.NewGuid().ToString("N"))).FullName;
    }

    public SandboxKeys Keys { get; } = SandboxKeys.Fresh();
    public string DataFolder { get; }
    public string? Database { get; }
    public int Connections { get; }

    public IReadOnlyList<SandboxProcess> Processes => processes;
    public IReadOnlyList<HttpClient> Clients => clients;

    /// <summary>Starts <paramref name="count"/> processes on the store (after any still running are killed).</summary>
    public async Task StartAsync(int count, params string[] extra)
    {
        Stop();
        SandboxProcess[] started = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => SandboxProcess.StartAsync(Keys, DataFolder, Database, extra)));
        foreach (SandboxProcess process in started)
        {
            processes.Add(process);
            clients.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseCookies = false, AllowAutoRedirect = false })
            {
                BaseAddress = new Uri(process.BaseUrl),
                Timeout = TimeSpan.FromSeconds(60),
            });
        }
    }

    /// <summary>Opens every connection of every client (a round of static pages), so a burst that follows starts at once.</summary>
    public async Task WarmAsync()
    {
        await Task.WhenAll(clients.SelectMany(client => Enumerable.Range(0, Connections).Select(async _ =>
        {
            using HttpResponseMessage reply = await client.GetAsync(StaticPage);
            if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException("the static page answered " + reply.StatusCode);
        })));
    }

    /// <summary>A page of the sandbox that touches no order: what the web server alone costs.</summary>
    public const string StaticPage = "/pay/return/success";

    /// <summary>SIGKILL for every process, in the middle of what it is doing (a crash); requests under way fail.</summary>
    public void KillAll()
    {
        foreach (SandboxProcess process in processes) process.Kill();
    }

    private void Stop()
    {
        foreach (SandboxProcess process in processes) process.Dispose();
        foreach (HttpClient client in clients) client.Dispose();
        processes.Clear();
        clients.Clear();
    }

    /// <summary>The store's orders, read by a store of this process's own.</summary>
    public IReadOnlyList<SandboxOrder> Orders()
    {
        using OrderStore store = OrderStore.Open(new SandboxOptions { DataFolder = DataFolder, Database = Database ?? "" }, () => DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return store.ListOrders();
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
