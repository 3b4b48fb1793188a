namespace Beltshot.PaySandbox.Tests.Support;

/// <summary>
/// One temporary PostgreSQL server for the tests that want one, started when the first of them asks and stopped
/// after the last. Without PostgreSQL on the machine those tests skip, except on CI (CI=true), where they fail.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly Lazy<TemporaryPostgres?> server = new(() => TemporaryPostgres.FindPrograms() is { } bin ? TemporaryPostgres.Start(bin) : null);

    /// <summary>A connection string to a new empty database of the server.</summary>
    public string NewDatabase()
    {
        if (server.Value is { } running) return running.NewDatabase();
        const string Missing = "PostgreSQL is not installed (initdb and pg_ctl: Debian's postgresql package, or BELTSHOT_POSTGRES_BIN)";
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(Missing + ", and CI needs the PostgreSQL tests");
        Skip.If(true, Missing);
        return "";
    }

    public void Dispose()
    {
        if (server.IsValueCreated) server.Value?.Dispose();
    }
}

/// <summary>The tests that run sandboxes as processes, one at a time: each one loads the machine on its own.</summary>
[CollectionDefinition(Name)]
public sealed class SandboxProcesses : ICollectionFixture<PostgresFixture>
{
    public const string Name = "sandbox processes";
}
