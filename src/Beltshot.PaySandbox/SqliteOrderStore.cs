using System.Data.Common;
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Beltshot.PaySandbox;

/// <summary>
/// The orders in one SQLite file, in WAL mode: readers take pooled connections and never wait for the writer.
/// Every write goes through one writer connection with synchronous FULL, so a commit that returned is on the
/// disk. The writer takes the writes waiting for it together into one transaction, and one sync of the log
/// covers all of them: under load a launch waits for one sync shared with the others, not for a queue of them.
/// When one write of such a transaction fails, each of them is written again in a transaction of its own, so
/// only that one fails.
/// </summary>
public sealed class SqliteOrderStore : OrderStore
{
    /// <summary>The most writes one commit carries.</summary>
    private const int MostPerCommit = 256;

    /// <summary>The longest the writer waits for more writes before a commit (50 µs).</summary>
    private static readonly long GatherTicks = Stopwatch.Frequency / 20_000;

    private readonly string path;
    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly ConcurrentQueue<IWrite> writes = new();

    /// <summary>One count for each write queued, so the writer wakes as soon as there is one, with no thread between.</summary>
    private readonly SemaphoreSlim queued = new(0);

    private volatile bool closed;
    private readonly Thread writerThread;

    /// <summary>The writer's statements, prepared once (only the writer thread uses them).</summary>
    private readonly Dictionary<string, SqliteCommand> kept = new(StringComparer.Ordinal);

    public SqliteOrderStore(string dataFolder, Func<long> unixNow, TimeSpan orderLifetime) : base(unixNow, orderLifetime)
    {
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        // WAL stays set in the file; synchronous FULL syncs the log at every commit (NORMAL would not).
        Execute(writer, null, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;");
        Execute(writer, null, Schema);
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "orders.db writer" };
        writerThread.Start();
    }

    public override string Describe => "SQLite " + path;

    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        if (closed) throw new ObjectDisposedException(nameof(SqliteOrderStore));
        var write = new Write<T>(work);
        writes.Enqueue(write);
        queued.Release();
        return write.Done.Task;
    }

    private void WriteLoop()
    {
        var batch = new List<IWrite>(MostPerCommit);
        int expected = 1;
        while (true)
        {
            queued.Wait();
            if (!writes.TryDequeue(out IWrite? first)) return;
            batch.Clear();
            batch.Add(first);
            bool last = Gather(batch, expected);
            expected = batch.Count;
            Commit(batch);
            if (last) return;
        }
    }

    /// <summary>
    /// Adds the writes queued meanwhile to <paramref name="batch"/>, their counts taken with them. While it holds
    /// fewer than the last commit carried (<paramref name="expected"/>), it waits a moment (<see cref="GatherTicks"/>
    /// at most) for the rest: clients answered by one commit come back close together, and a commit taken for
    /// the first of them alone would make the others wait for a second sync. True when the closing count came.
    /// </summary>
    private bool Gather(List<IWrite> batch, int expected)
    {
        long until = Stopwatch.GetTimestamp() + GatherTicks;
        while (batch.Count < MostPerCommit)
        {
            if (queued.Wait(0))
            {
                if (!writes.TryDequeue(out IWrite? write)) return true;
                batch.Add(write);
                continue;
            }
            if (batch.Count >= expected || closed || Stopwatch.GetTimestamp() >= until) break;
            Thread.SpinWait(20);
        }
        return false;
    }

    private void Commit(List<IWrite> batch)
    {
        if (TryCommit(batch, out Exception? error))
        {
            foreach (IWrite write in batch) write.Acknowledge();
            return;
        }
        if (batch.Count == 1)
        {
            batch[0].Fail(error!);
            return;
        }
        // One of them failed and took the transaction with it: each again on its own, so only that one fails.
        foreach (IWrite write in batch) Commit([write]);
    }

    private bool TryCommit(List<IWrite> batch, out Exception? error)
    {
        try
        {
            using SqliteTransaction transaction = writer.BeginTransaction();
            foreach (IWrite write in batch) write.Run(writer, transaction);
            transaction.Commit();
            error = null;
            return true;
        }
        catch (Exception e)
        {
            // A full disk, a constraint, a fault of the write's own: the writer goes on for the writes after it.
            error = e;
            return false;
        }
    }

    protected override DbCommand? Kept(DbConnection connection, string sql)
    {
        if (!ReferenceEquals(connection, writer)) return null;
        if (!kept.TryGetValue(sql, out SqliteCommand? command))
        {
            command = writer.CreateCommand();
            kept[sql] = command;
        }
        return command;
    }

    public override void Dispose()
    {
        // The writes already queued are committed first; the count without a write then ends the writer.
        closed = true;
        queued.Release();
        writerThread.Join();
        queued.Dispose();
        foreach (SqliteCommand command in kept.Values) command.Dispose();
        writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
        base.Dispose();
    }

    private interface IWrite
    {
        void Run(SqliteConnection connection, SqliteTransaction transaction);
        void Fail(Exception error);
        void Acknowledge();
    }

    /// <summary>One write waiting for the writer; its result is given only once its transaction is committed.</summary>
    private sealed class Write<T>(Func<DbConnection, DbTransaction, Task<T>> work) : IWrite
    {
        private T result = default!;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        // SQLite's calls finish before they return: the task is done when it comes back.
        public void Run(SqliteConnection connection, SqliteTransaction transaction) => result = work(connection, transaction).GetAwaiter().GetResult();

        public void Fail(Exception error) => Done.TrySetException(error);

        public void Acknowledge() => Done.TrySetResult(result);
    }
}
