using System.Data.Common;

namespace Beltshot.PaySandbox;

/// <summary>
/// The sandbox's orders and the replies its launches got, in SQLite ("orders.db" in its data folder, the
/// default) or in PostgreSQL (<see cref="SandboxOptions.Database"/>), so a restart of either side loses no order
/// and several sandboxes can share one database. A launch's nonce, its order and its reply are written in one
/// transaction, keyed by (app key, nonce): a second copy of the request, at the same moment, on another server
/// or after a crash, finds the first copy's reply and makes nothing. An order that is neither paid nor ended
/// within <see cref="SandboxOptions.OrderLifetime"/> of its launch ends as cancelled (<see cref="ExpiredStatus"/>)
/// the next time anyone looks at it, and can no longer be paid. Every statement takes its values as parameters.
/// </summary>
public abstract class OrderStore : IDisposable
{
    public const string FileName = "orders.db";

    /// <summary>The status an order that outlived its time ends with: cancelled, final and not paid.</summary>
    public const int ExpiredStatus = 9;

    /// <summary>The same tables on both databases (SQLite reads BIGINT as its 64-bit INTEGER).</summary>
    protected const string Schema = """
        CREATE TABLE IF NOT EXISTS orders (
            order_no TEXT PRIMARY KEY,
            app_order_id TEXT NOT NULL,
            app_user_id TEXT NOT NULL,
            channel TEXT NOT NULL,
            amount TEXT NOT NULL,
            currency TEXT NOT NULL,
            status INTEGER NOT NULL,
            created_at BIGINT NOT NULL,
            pay_at BIGINT
        );
        CREATE TABLE IF NOT EXISTS nonces (
            app_key TEXT NOT NULL,
            nonce TEXT NOT NULL,
            path TEXT NOT NULL,
            reply TEXT NOT NULL,
            PRIMARY KEY (app_key, nonce)
        );
        """;

    protected const string OrderColumns = "order_no, app_order_id, app_user_id, channel, amount, currency, status, created_at, pay_at";

    private readonly Func<long> unixNow;
    private readonly long lifetimeSeconds;

    protected OrderStore(Func<long> unixNow, TimeSpan orderLifetime)
    {
        this.unixNow = unixNow;
        lifetimeSeconds = (long)orderLifetime.TotalSeconds;
    }

    /// <summary>The store a sandbox's options ask for: PostgreSQL when they name a database, else SQLite in the data folder.</summary>
    public static OrderStore Open(SandboxOptions options, Func<long> unixNow) =>
        string.IsNullOrWhiteSpace(options.Database)
            ? new SqliteOrderStore(options.DataFolder, unixNow, options.OrderLifetime)
            : new PostgresOrderStore(options.Database, unixNow, options.OrderLifetime);

    /// <summary>Where the orders are, for the start-up line (never a password).</summary>
    public abstract string Describe { get; }

    /// <summary>A pooled connection, open.</summary>
    protected abstract DbConnection OpenConnection();

    /// <summary>Runs <paramref name="work"/> in a write transaction and answers once it is committed (on the disk).</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work);

    /// <summary>
    /// Answers a request exactly once per (app key, nonce): the reply a copy of it already got (a refusal when
    /// that copy was on another path), else <paramref name="make"/>'s, written with its order in one transaction.
    /// <see cref="Answer.Made"/> is the order this call made, null when a copy had already answered.
    /// </summary>
    public async Task<Answer> AnswerOnceAsync(string appKey, string nonce, string path, Func<Answer> make)
    {
        // Made before looking: a copy costs a reply thrown away, and every launch is spared a read of its own.
        Answer fresh = make();
        if (await WriteOnceAsync(NonceParameters(appKey, nonce, path, fresh.Reply), fresh.Made)) return fresh;
        // Another copy got there first: its reply, committed before ours was refused.
        return SameRequest(FindNonce(appKey, nonce) ?? throw new InvalidOperationException("a nonce that was taken is not there"), path);
    }

    /// <summary>
    /// Writes a nonce with its reply and, when it was not there yet, <paramref name="order"/>, in one transaction;
    /// false (and nothing written) when the nonce was there.
    /// </summary>
    protected virtual Task<bool> WriteOnceAsync((string Name, object? Value)[] nonce, SandboxOrder? order) =>
        WriteAsync(async (connection, transaction) =>
        {
            if (await ExecuteAsync(connection, transaction, InsertNonce, nonce) == 0) return false;
            if (order is not null) await InsertAsync(connection, transaction, order);
            return true;
        });

    protected const string InsertNonce = """
        INSERT INTO nonces (app_key, nonce, path, reply) VALUES (@app_key, @nonce, @path, @reply)
        ON CONFLICT (app_key, nonce) DO NOTHING
        """;

    private static (string Name, object? Value)[] NonceParameters(string appKey, string nonce, string path, string reply) =>
        [("@app_key", appKey), ("@nonce", nonce), ("@path", path), ("@reply", reply)];

    protected static (string Name, object? Value)[] OrderParameters(SandboxOrder order) =>
    [
        ("@order_no", order.OrderNo), ("@app_order_id", order.AppOrderId), ("@app_user_id", order.AppUserId),
        ("@channel", order.Channel), ("@amount", order.Amount), ("@currency", order.Currency), ("@status", order.Status),
        ("@created_at", order.CreatedAt), ("@pay_at", order.PayAt),
    ];

    private static Answer SameRequest((string Path, string Reply) seen, string path) =>
        new(seen.Path == path ? seen.Reply : Replies.Refusal("nonce already used for another request"), null);

    /// <summary>The path and reply already given to this nonce, or null when the nonce is new.</summary>
    public (string Path, string Reply)? FindNonce(string appKey, string nonce)
    {
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, null, "SELECT path, reply FROM nonces WHERE app_key = @app_key AND nonce = @nonce",
            ("@app_key", appKey), ("@nonce", nonce));
        using DbDataReader row = command.ExecuteReader();
        return row.Read() ? (row.GetString(0), row.GetString(1)) : null;
    }

    /// <summary>The order as it stands now; one whose time ran out unpaid is ended first.</summary>
    public SandboxOrder? FindOrder(string orderNo)
    {
        SandboxOrder? order = Read(orderNo);
        if (order is null || !IsDue(order)) return order;
        Wait(WriteAsync((connection, transaction) => ExpireAsync(connection, transaction, orderNo)));
        return Read(orderNo);
    }

    /// <summary>
    /// Moves an order that is not final yet to a new status; false when it is unknown, already final, or its
    /// time ran out (it is then ended as cancelled instead).
    /// </summary>
    public bool SetStatus(string orderNo, int status, long? payAt) => Wait(WriteAsync(async (connection, transaction) =>
    {
        await ExpireAsync(connection, transaction, orderNo);
        return await ExecuteAsync(connection, transaction, "UPDATE orders SET status = @status, pay_at = @pay_at WHERE order_no = @order_no AND status IN (0, 1)",
            ("@status", status), ("@pay_at", payAt), ("@order_no", orderNo)) > 0;
    }));

    /// <summary>Every order, oldest first.</summary>
    public IReadOnlyList<SandboxOrder> ListOrders()
    {
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, null, $"SELECT {OrderColumns} FROM orders ORDER BY created_at, order_no");
        using DbDataReader row = command.ExecuteReader();
        var orders = new List<SandboxOrder>();
        while (row.Read()) orders.Add(ReadOrder(row));
        return orders;
    }

    public int CountOrders()
    {
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, null, "SELECT COUNT(*) FROM orders");
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    private bool IsDue(SandboxOrder order) => order.Status is 0 or 1 && order.CreatedAt <= unixNow() - lifetimeSeconds;

    private async Task<bool> ExpireAsync(DbConnection connection, DbTransaction transaction, string orderNo) =>
        await ExecuteAsync(connection, transaction, "UPDATE orders SET status = @expired WHERE order_no = @order_no AND status IN (0, 1) AND created_at <= @cutoff",
            ("@expired", ExpiredStatus), ("@order_no", orderNo), ("@cutoff", unixNow() - lifetimeSeconds)) > 0;

    private SandboxOrder? Read(string orderNo)
    {
        using DbConnection connection = OpenConnection();
        using DbCommand command = Command(connection, null, $"SELECT {OrderColumns} FROM orders WHERE order_no = @order_no", ("@order_no", orderNo));
        using DbDataReader row = command.ExecuteReader();
        return row.Read() ? ReadOrder(row) : null;
    }

    private static SandboxOrder ReadOrder(DbDataReader row) =>
        new(row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3), row.GetString(4),
            row.GetString(5), row.GetInt32(6), row.GetInt64(7), row.IsDBNull(8) ? null : row.GetInt64(8));

    private Task<int> InsertAsync(DbConnection connection, DbTransaction transaction, SandboxOrder order) =>
        ExecuteAsync(connection, transaction, $"""
            INSERT INTO orders ({OrderColumns})
            VALUES (@order_no, @app_order_id, @app_user_id, @channel, @amount, @currency, @status, @created_at, @pay_at)
            """, OrderParameters(order));

    protected int Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        ExecuteAsync(connection, transaction, sql, parameters).GetAwaiter().GetResult();

    protected async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        DbCommand? kept = Kept(connection, sql);
        DbCommand command = kept ?? connection.CreateCommand();
        try
        {
            Bind(command, transaction, sql, parameters);
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            if (kept is null) await command.DisposeAsync();
        }
    }

    /// <summary>A command this store keeps prepared on <paramref name="connection"/> for <paramref name="sql"/>, or null to make one for the call.</summary>
    protected virtual DbCommand? Kept(DbConnection connection, string sql) => null;

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        Bind(command, transaction, sql, parameters);
        return command;
    }

    private static void Bind(DbCommand command, DbTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        command.Transaction = transaction;
        if (command.CommandText != sql) command.CommandText = sql;
        // A kept command has its parameters from the last call: the same names again, so only the values change.
        DbParameterCollection bound = command.Parameters;
        if (bound.Count == parameters.Length && SameNames(bound, parameters))
        {
            for (int i = 0; i < parameters.Length; i++) bound[i].Value = parameters[i].Value ?? DBNull.Value;
            return;
        }
        bound.Clear();
        foreach (var (name, value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
    }

    private static bool SameNames(DbParameterCollection bound, (string Name, object? Value)[] parameters)
    {
        for (int i = 0; i < parameters.Length; i++)
            if (!string.Equals(bound[i].ParameterName, parameters[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The few writes of the payment page and of tests wait for their commit on the caller's thread.</summary>
    private static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>A request's reply, and the order it makes (none for a refusal, or when a copy already answered).</summary>
    public sealed record Answer(string Reply, SandboxOrder? Made);
}
