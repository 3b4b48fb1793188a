using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Beltshot.PaySandbox;

/// <summary>
/// The orders in one SQLite file, in WAL mode: readers take pooled connections and never wait for the writer.
/// Every write goes through one writer connection with synchronous FULL, so a commit that returned is on the
/// disk. The writer takes the writes waiting for it together into one transaction (each write in a savepoint of
/// its own, so one that fails leaves the others alone), and one sync of the log covers all of them: under
/// load a launch waits for one sync shared with the others, not for a queue of them.
/// </summary>
public sealed class SqliteOrderStore : OrderStore
{
    /// <summary>The most writes one commit carries.</summary>
    private const int MostPerCommit = 256;

    private readonly string path;
    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly Channel<IWrite> writes = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread writerThread;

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

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        var write = new Write<T>(work);
        if (!writes.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteOrderStore));
        return write.Done.Task;
    }

    private void WriteLoop()
    {
        var batch = new List<IWrite>(MostPerCommit);
        ChannelReader<IWrite> reader = writes.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MostPerCommit && reader.TryRead(out IWrite? write)) batch.Add(write);
            if (batch.Count == 0) continue;
            Commit(batch);
        }
    }

    private void Commit(List<IWrite> batch)
    {
        try
        {
            using SqliteTransaction transaction = writer.BeginTransaction();
            foreach (IWrite write in batch)
            {
                Execute(writer, transaction, "SAVEPOINT one");
                try
                {
                    write.Run(writer, transaction);
                    Execute(writer, transaction, "RELEASE one");
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException)
                {
                    Execute(writer, transaction, "ROLLBACK TO one; RELEASE one");
                    write.Fail(e);
                }
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            // The commit itself failed (a full disk, say): nothing of the batch is stored, and each hears so.
            foreach (IWrite write in batch) write.Fail(e);
            return;
        }
        foreach (IWrite write in batch) write.Acknowledge();
    }

    public override void Dispose()
    {
        writes.Writer.TryComplete();
        writerThread.Join();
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
    private sealed class Write<T>(Func<DbConnection, DbTransaction, T> work) : IWrite
    {
        private T result = default!;
        private bool failed;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Run(SqliteConnection connection, SqliteTransaction transaction) => result = work(connection, transaction);

        public void Fail(Exception error)
        {
            failed = true;
            Done.TrySetException(error);
        }

        public void Acknowledge()
        {
            if (!failed) Done.TrySetResult(result);
        }
    }
}
