/*
 * Keeps orders and nonce replies in one SQLite file, creating the folder and both tables in the
 * constructor when they are missing. Each public call runs one statement: writes go through
 * Execute, the count through Scalar, and the two lookups read their own row. Each of these takes
 * the shared lock, opens a connection, and closes it on the way out, so no connection outlives a
 * call.
 */
using Microsoft.Data.Sqlite;

namespace Beltshot.PaySandbox;

/// <summary>
/// The sandbox's orders and seen nonces in SQLite ("orders.db" in its data folder), so a restart of either side
/// loses no order. Every statement takes its values as parameters.
/// </summary>
public sealed class OrderStore
{
    public const string FileName = "orders.db";

    private readonly string connectionString;
    /// <summary>
    /// Held around each database call, so that threads sharing this store run their statements one
    /// after another.
    /// </summary>
    private readonly object gate = new();

    public OrderStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        // With pooling off, disposing a connection really closes it, so the file is not kept open
        // between calls.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        // IF NOT EXISTS keeps existing rows on a restart. It also means that a changed column list
        // here does not alter a table already in the file.
        Execute("""
            CREATE TABLE IF NOT EXISTS orders (
                order_no TEXT PRIMARY KEY,
                app_order_id TEXT NOT NULL,
                app_user_id TEXT NOT NULL,
                channel TEXT NOT NULL,
                amount TEXT NOT NULL,
                currency TEXT NOT NULL,
                status INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                pay_at INTEGER
            );
            CREATE TABLE IF NOT EXISTS nonces (
                app_key TEXT NOT NULL,
                nonce TEXT NOT NULL,
                path TEXT NOT NULL,
                reply TEXT NOT NULL,
                PRIMARY KEY (app_key, nonce)
            );
            """);
    }

    /// <summary>
    /// Inserts a new row only; an order_no already stored breaks the primary key and throws instead
    /// of overwriting the order.
    /// </summary>
    public void AddOrder(SandboxOrder order)
    {
        Execute("""
            INSERT INTO orders (order_no, app_order_id, app_user_id, channel, amount, currency, status, created_at, pay_at)
            VALUES ($order_no, $app_order_id, $app_user_id, $channel, $amount, $currency, $status, $created_at, $pay_at)
            """,
            ("$order_no", order.OrderNo), ("$app_order_id", order.AppOrderId), ("$app_user_id", order.AppUserId),
            ("$channel", order.Channel), ("$amount", order.Amount), ("$currency", order.Currency), ("$status", order.Status),
            ("$created_at", order.CreatedAt), ("$pay_at", order.PayAt));
    }

    /// <summary>
    /// Returns null for an unknown order number. The columns are read by position, so the SELECT
    /// list and the constructor arguments below must keep the same order.
    /// </summary>
    public SandboxOrder? FindOrder(string orderNo)
    {
        lock (gate)
        {
            using SqliteConnection connection = Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = """
                SELECT order_no, app_order_id, app_user_id, channel, amount, currency, status, created_at, pay_at
                FROM orders WHERE order_no = $order_no
                """;
            command.Parameters.AddWithValue("$order_no", orderNo);
            using SqliteDataReader row = command.ExecuteReader();
            if (!row.Read()) return null;
            // pay_at is the only nullable column, and GetInt64 would throw on NULL, hence the
            // check before reading it.
            return new SandboxOrder(row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3), row.GetString(4),
                row.GetString(5), row.GetInt32(6), row.GetInt64(7), row.IsDBNull(8) ? null : row.GetInt64(8));
        }
    }

    /// <summary>Moves an order that is not final yet to a new status; false when it is unknown or already final.</summary>
    public bool SetStatus(string orderNo, int status, long? payAt)
    {
        // The status test sits in the UPDATE itself, so checking and changing are one step. An
        // order at 0 can move to 3 and gives one changed row, so true; a later call to set it to 2
        // matches no row and gives false. pay_at is overwritten as well, with NULL when payAt is
        // null.
        return Execute("UPDATE orders SET status = $status, pay_at = $pay_at WHERE order_no = $order_no AND status IN (0, 1)",
            ("$status", status), ("$pay_at", payAt), ("$order_no", orderNo)) > 0;
    }

    /// <summary>
    /// COUNT comes back as a boxed long, which must be unboxed as long before it is narrowed;
    /// casting the object straight to int would throw.
    /// </summary>
    public int CountOrders() => (int)(long)(Scalar("SELECT COUNT(*) FROM orders") ?? 0L);

    /// <summary>The reply already given to this nonce, or null when the nonce is new.</summary>
    public (string Path, string Reply)? FindNonce(string appKey, string nonce)
    {
        lock (gate)
        {
            using SqliteConnection connection = Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT path, reply FROM nonces WHERE app_key = $app_key AND nonce = $nonce";
            command.Parameters.AddWithValue("$app_key", appKey);
            command.Parameters.AddWithValue("$nonce", nonce);
            using SqliteDataReader row = command.ExecuteReader();
            // The path is returned with the reply so that the caller can tell a repeat of the same
            // request from a nonce used on another path.
            return row.Read() ? (row.GetString(0), row.GetString(1)) : null;
        }
    }

    /// <summary>
    /// OR IGNORE makes the first reply stand: a second insert for the same app key and nonce
    /// changes nothing and does not throw.
    /// </summary>
    public void RememberNonce(string appKey, string nonce, string path, string reply) =>
        Execute("INSERT OR IGNORE INTO nonces (app_key, nonce, path, reply) VALUES ($app_key, $nonce, $path, $reply)",
            ("$app_key", appKey), ("$nonce", nonce), ("$path", path), ("$reply", reply));

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs a statement that returns no rows and gives the number of rows changed, which SetStatus
    /// relies on.
    /// </summary>
    private int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using SqliteConnection connection = Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            // A C# null is turned into DBNull, because the provider rejects a parameter with no
            // value; this is how an unpaid order's pay_at is stored as NULL.
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return command.ExecuteNonQuery();
        }
    }

    private object? Scalar(string sql)
    {
        lock (gate)
        {
            using SqliteConnection connection = Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar();
        }
    }
}
