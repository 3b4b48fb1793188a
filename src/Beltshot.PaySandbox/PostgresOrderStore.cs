using System.Data.Common;
using Npgsql;

namespace Beltshot.PaySandbox;

/// <summary>
/// The orders in PostgreSQL, shared by any number of sandboxes. Each write is its own READ COMMITTED
/// transaction on a pooled connection; the unique (app key, nonce) does the rest: of two copies of a launch the
/// second waits on the first's row and, once that is committed, inserts nothing and reads the first's reply.
/// PostgreSQL syncs its log at each commit (and takes commits that arrive together into one sync).
/// </summary>
public sealed class PostgresOrderStore : OrderStore
{
    /// <summary>Two sandboxes starting together on an empty database make the tables once, one after the other.</summary>
    private const long SchemaLock = 0x6265_6c74_7368_6f74;

    private readonly NpgsqlDataSource source;
    private readonly string describe;

    public PostgresOrderStore(string connectionString, Func<long> unixNow, TimeSpan orderLifetime) : base(unixNow, orderLifetime)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // The sandbox keeps no state in a session (its one lock is the transaction's), so a connection coming
            // back to the pool need not be reset: no reset statements in front of each request's statement.
            NoResetOnClose = true,
            // A launch is the same few statements again and again: prepared once on each connection, they are
            // no longer parsed and planned by the server every time.
            MaxAutoPrepare = 16,
            AutoPrepareMinUsages = 2,
        };
        describe = $"PostgreSQL database {builder.Database} at {builder.Host}{(builder.Port == NpgsqlConnection.DefaultPort ? "" : ":" + builder.Port)}";
        source = NpgsqlDataSource.Create(builder);
        using NpgsqlConnection connection = source.OpenConnection();
        using NpgsqlTransaction transaction = connection.BeginTransaction();
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("@key", SchemaLock));
        Execute(connection, transaction, Schema);
        transaction.Commit();
    }

    public override string Describe => describe;

    protected override DbConnection OpenConnection() => source.OpenConnection();

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await using NpgsqlConnection connection = await source.OpenConnectionAsync();
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync();
        T result = await work(connection, transaction);
        await transaction.CommitAsync();
        return result;
    }

    /// <summary>
    /// One statement, so one round trip and its own transaction: the order is inserted only from the row the
    /// nonce's insert returns, which it returns only when the nonce was not there.
    /// </summary>
    protected override async Task<bool> WriteOnceAsync((string Name, object? Value)[] nonce, SandboxOrder? order)
    {
        await using NpgsqlConnection connection = await source.OpenConnectionAsync();
        if (order is null) return await ExecuteAsync(connection, null, InsertNonce, nonce) > 0;
        return await ExecuteAsync(connection, null, $"""
            WITH taken AS ({InsertNonce} RETURNING 1)
            INSERT INTO orders ({OrderColumns})
            SELECT @order_no, @app_order_id, @app_user_id, @channel, @amount, @currency, @status::integer, @created_at::bigint, @pay_at::bigint
            FROM taken
            """, [.. nonce, .. OrderParameters(order)]) > 0;
    }

    public override void Dispose()
    {
        source.Dispose();
        base.Dispose();
    }
}
