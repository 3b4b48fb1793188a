using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Beltshot.PaySandbox.Tests.Support;

/// <summary>
/// A real PostgreSQL server of its own in a temporary folder (initdb, then pg_ctl on a free port, its socket in
/// that folder and no TCP listener), stopped and removed by <see cref="Dispose"/>. PostgreSQL refuses to run as
/// root, so under root (CI) it runs as "nobody". The programs come from BELTSHOT_POSTGRES_BIN, else the newest
/// of Debian's /usr/lib/postgresql/*/bin, else the PATH.
/// </summary>
public sealed class TemporaryPostgres : IDisposable
{
    private readonly string folder;
    private readonly string bin;
    private readonly string data;
    private readonly int port;
    private int databases;

    private TemporaryPostgres(string folder, string bin, int port)
    {
        this.folder = folder;
        this.bin = bin;
        this.port = port;
        data = Path.Combine(folder, "data");
    }

    /// <summary>Where initdb and pg_ctl are, or null when PostgreSQL is not installed.</summary>
    public static string? FindPrograms()
    {
        var candidates = new List<string>();
        if (Environment.GetEnvironmentVariable("BELTSHOT_POSTGRES_BIN") is { Length: > 0 } given) candidates.Add(given);
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int version) ? version : 0)
                .Select(d => Path.Combine(d, "bin")));
        candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries));
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    /// <summary>A connection string to the server's own "postgres" database (its superuser, no password: only its socket folder's owner gets in).</summary>
    public string AdminConnectionString => Connection("postgres");

    public static TemporaryPostgres Start(string bin)
    {
        // Under root the folder is given to "nobody", who must reach it: /tmp, whatever TMPDIR says.
        string folder = IsRoot
            ? Directory.CreateDirectory(Path.Combine("/tmp", "beltshot-pg-" + Guid.NewGuid().ToString("N")[..12]),
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName
            : Directory.CreateTempSubdirectory("beltshot-pg").FullName;
        var server = new TemporaryPostgres(folder, bin, FreePort());
        try
        {
            if (IsRoot) Run("chown", "nobody", folder);
            server.RunPostgres("initdb", "-D", server.data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync");
            server.RunPostgres("pg_ctl", "-D", server.data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
                "-o", $"-p {server.port} -k {folder} -c listen_addresses='' -c max_connections=400", "start");
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>The server's processes (the postmaster and its backends, writers and the rest), for the bench's processor time.</summary>
    public IReadOnlyList<int> ServerProcesses()
    {
        string pidFile = Path.Combine(data, "postmaster.pid");
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadLines(pidFile).First(), out int postmaster)) return [];
        var all = new List<int> { postmaster };
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                // "pid (name) state ppid ...": the parent is the second field after the name.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[1] == postmaster.ToString(System.Globalization.CultureInfo.InvariantCulture)) all.Add(pid);
            }
            catch (IOException)
            {
                // Gone meanwhile.
            }
        }
        return all;
    }

    /// <summary>A new empty database on the server; its connection string.</summary>
    public string NewDatabase()
    {
        string name = "orders_" + Interlocked.Increment(ref databases);
        using var connection = new NpgsqlConnection(AdminConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        command.ExecuteNonQuery();
        return Connection(name);
    }

    private string Connection(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = folder,
        Port = port,
        Username = "postgres",
        Database = database,
    }.ToString();

    public void Dispose()
    {
        if (File.Exists(Path.Combine(data, "postmaster.pid")))
        {
            try
            {
                RunPostgres("pg_ctl", "-D", data, "-m", "immediate", "-w", "stop");
            }
            catch (InvalidOperationException)
            {
                // Already gone; the folder goes all the same.
            }
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    private static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    private void RunPostgres(string program, params string[] args)
    {
        string path = Path.Combine(bin, program);
        if (IsRoot) Run("runuser", ["-u", "nobody", "--", path, .. args]);
        else Run(path, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + program);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int free = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return free;
    }
}
