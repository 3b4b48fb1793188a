using System.Diagnostics;
using System.Runtime.InteropServices;
using Beltshot.PaySandbox;
using Microsoft.Data.Sqlite;

namespace Beltshot.PayBench;

/// <summary>
/// What a durable commit costs on the disk of the temporary folder, and so how many launches a second durable
/// commits allow when each client connection has one launch in flight: a 4 KB block written again and synced
/// (fsync, fdatasync), SQLite commits in WAL mode with synchronous FULL (one launch's rows a commit, and 16), and
/// the sandbox's own store with 1 and 16 launches in flight and no HTTP in between. A launch is acknowledged only
/// once its commit is on the disk, so with C launches in flight at most C share a commit: C commits' worth a second
/// is the ceiling, whatever the server's processor time.
/// </summary>
internal static partial class CommitCost
{
    public static async Task RunAsync(double seconds, string? parent, Beltshot.PaySandbox.Tests.Support.TemporaryPostgres? postgres)
    {
        string folder = parent is null
            ? Directory.CreateTempSubdirectory("beltshot-commit-cost").FullName
            : Directory.CreateDirectory(Path.Combine(parent, "beltshot-commit-cost-" + Guid.NewGuid().ToString("N"))).FullName;
        Console.WriteLine($"durable commits in {folder} ({seconds} s a figure)");
        Console.WriteLine($"{"what",-46} {"per s",8} {"mean ms",8} {"p50 ms",7} {"p99 ms",7}");
        try
        {
            Row("4 KB written again, fsync", Timed(seconds, FileSync(folder, data: false)));
            Row("4 KB written again, fdatasync", Timed(seconds, FileSync(folder, data: true)));
            Row("SQLite WAL FULL, 1 launch a commit", Timed(seconds, SqliteCommits(folder, perCommit: 1)), 1);
            Row("SQLite WAL FULL, 16 launches a commit", Timed(seconds, SqliteCommits(folder, perCommit: 16)), 16);
            foreach (int inFlight in (int[])[1, 16, 64])
            {
                string store = Directory.CreateDirectory(Path.Combine(folder, $"store-{inFlight}")).FullName;
                var (latencies, wall) = await StoreAsync(() => new SqliteOrderStore(store, UnixNow, SandboxOptions.DefaultOrderLifetime), seconds, inFlight);
                Row($"the SQLite store, {inFlight} in flight", latencies, wallSeconds: wall);
            }
            if (postgres is not null)
            {
                // The same on PostgreSQL: what its commits allow with no sandbox and no HTTP in between.
                foreach (int inFlight in (int[])[1, 16, 64])
                {
                    string database = postgres.NewDatabase();
                    var (latencies, wall) = await StoreAsync(() => new PostgresOrderStore(database, UnixNow, SandboxOptions.DefaultOrderLifetime), seconds, inFlight);
                    Row($"the PostgreSQL store, {inFlight} in flight", latencies, wallSeconds: wall);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A row: the rate (<paramref name="wallSeconds"/> over the count, or the latencies' sum when steps ran one
    /// after the other) and the latencies; with <paramref name="perCommit"/>, the launches a second that carries.
    /// </summary>
    private static void Row(string what, long[] ticks, int perCommit = 0, double? wallSeconds = null)
    {
        double total = wallSeconds ?? ticks.Sum() / (double)Stopwatch.Frequency;
        double perSecond = ticks.Length / total;
        double mean = ticks.Average() * 1000.0 / Stopwatch.Frequency;
        Array.Sort(ticks);
        double Ms(double quantile) => ticks[Math.Min(ticks.Length - 1, (int)(quantile * ticks.Length))] * 1000.0 / Stopwatch.Frequency;
        string launches = perCommit > 1 ? $"  = {perSecond * perCommit:F0} launches/s" : "";
        Console.WriteLine($"{what,-46} {perSecond,8:F0} {mean,8:F3} {Ms(0.5),7:F3} {Ms(0.99),7:F3}{launches}");
    }

    /// <summary>Runs <paramref name="step"/> again and again for <paramref name="seconds"/>, timing each.</summary>
    private static long[] Timed(double seconds, Action step)
    {
        for (int i = 0; i < 20; i++) step();
        var times = new List<long>();
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            times.Add(Stopwatch.GetTimestamp() - start);
        }
        return [.. times];
    }

    private static Action FileSync(string folder, bool data)
    {
        var stream = new FileStream(Path.Combine(folder, data ? "datasync" : "sync"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        byte[] block = new byte[4096];
        stream.Write(block);
        stream.Flush(flushToDisk: true);
        return () =>
        {
            block[0]++;
            RandomAccess.Write(stream.SafeFileHandle, block, 0);
            if (data)
            {
                if (FdataSync((int)stream.SafeFileHandle.DangerousGetHandle()) != 0) throw new IOException("fdatasync failed");
            }
            else
            {
                stream.Flush(flushToDisk: true);
            }
        };
    }

    [LibraryImport("libc", EntryPoint = "fdatasync", SetLastError = true)]
    private static partial int FdataSync(int fd);

    /// <summary>Commits of a launch's two rows (its nonce and its order), <paramref name="perCommit"/> launches a commit.</summary>
    private static Action SqliteCommits(string folder, int perCommit)
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(folder, $"commits-{perCommit}.db")}");
        connection.Open();
        using (SqliteCommand setup = connection.CreateCommand())
        {
            setup.CommandText = """
                PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;
                CREATE TABLE nonces (k TEXT PRIMARY KEY, reply TEXT NOT NULL);
                CREATE TABLE orders (k TEXT PRIMARY KEY, amount TEXT NOT NULL, created_at INTEGER NOT NULL);
                """;
            setup.ExecuteNonQuery();
        }
        SqliteCommand nonce = connection.CreateCommand();
        nonce.CommandText = "INSERT INTO nonces (k, reply) VALUES ($k, $reply)";
        SqliteParameter nonceKey = nonce.Parameters.Add("$k", SqliteType.Text);
        nonce.Parameters.AddWithValue("$reply", new string('r', 400));
        SqliteCommand order = connection.CreateCommand();
        order.CommandText = "INSERT INTO orders (k, amount, created_at) VALUES ($k, '5', 0)";
        SqliteParameter orderKey = order.Parameters.Add("$k", SqliteType.Text);
        long next = 0;
        return () =>
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            nonce.Transaction = transaction;
            order.Transaction = transaction;
            for (int i = 0; i < perCommit; i++)
            {
                string key = (next++).ToString(System.Globalization.CultureInfo.InvariantCulture);
                nonceKey.Value = key;
                nonce.ExecuteNonQuery();
                orderKey.Value = key;
                order.ExecuteNonQuery();
            }
            transaction.Commit();
        };
    }

    private static long UnixNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// The sandbox's store with <paramref name="inFlight"/> workers, each launching again as soon as its
    /// last launch's commit is acknowledged: the ceiling of the HTTP rows with as many connections.
    /// </summary>
    private static async Task<(long[] Latencies, double Seconds)> StoreAsync(Func<OrderStore> open, double seconds, int inFlight)
    {
        using OrderStore store = open();
        var clock = Stopwatch.StartNew();
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        long next = 0;
        string reply = new('r', 400);
        List<long>[] times = await Task.WhenAll(Enumerable.Range(0, inFlight).Select(_ => Task.Run(async () =>
        {
            var mine = new List<long>();
            while (Stopwatch.GetTimestamp() < end)
            {
                string key = Interlocked.Increment(ref next).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var order = new SandboxOrder("PC" + key, "app-" + key, "12345", "paypal", "5", "USD", 0, 0, null);
                long start = Stopwatch.GetTimestamp();
                await store.AnswerOnceAsync("key", key, "payments/paypal", () => new OrderStore.Answer(reply, order));
                mine.Add(Stopwatch.GetTimestamp() - start);
            }
            return mine;
        })));
        return ([.. times.SelectMany(t => t)], clock.Elapsed.TotalSeconds);
    }
}
