using System.Diagnostics;
using System.Globalization;
using Beltshot.PaySandbox.Tests.Support;

// The pay sandbox under load, run as its own processes: launches, order queries and its static page a second,
// with their p50 and p99, at 1, 16 and 64 connections, on SQLite and on PostgreSQL with one and two processes;
// then crash runs (every process SIGKILLed in a burst, the unanswered launches sent again). Two processes share
// the row's connections, except "2 proc. each", where each gets the full count (its conns column the total).
// dotnet run -c Release --project bench/Beltshot.PayBench [-- --seconds S] [--sqlite-only] [--no-crash] [--connections 1,16,64]
// --slices N (3): each row's static page, launches and queries are measured in N turns of seconds/N each.
// --commit-cost [--in DIR]: only what one durable commit costs (CommitCost), in the temporary folder or DIR.
double seconds = 3;
bool sqliteOnly = args.Contains("--sqlite-only");
bool crashRuns = !args.Contains("--no-crash");
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
int slices = 3;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--slices") slices = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
int[] connectionCounts = [1, 16, 64];
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--connections") connectionCounts = args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();

Console.WriteLine($"Beltshot pay bench: {seconds} s a figure in {slices} turns, {Environment.ProcessorCount} logical processors, load average {LoadAverage()}");
TemporaryPostgres? postgres = !sqliteOnly && TemporaryPostgres.FindPrograms() is { } bin ? TemporaryPostgres.Start(bin) : null;
if (postgres is null && !sqliteOnly) Console.WriteLine("PostgreSQL is not installed: its rows are left out.");
if (args.Contains("--commit-cost"))
{
    int at = Array.IndexOf(args, "--in");
    try
    {
        await Beltshot.PayBench.CommitCost.RunAsync(seconds, at >= 0 && at + 1 < args.Length ? args[at + 1] : null, postgres);
    }
    finally
    {
        postgres?.Dispose();
    }
    return;
}

// Each setup shares the row's connections among its processes, except "each": there every process gets the
// row's count of its own (so twice the clients in all), to tell a second process's gain from the clients' number.
var setups = new List<(string Name, Func<string?> Database, int Processes, string? Parent, bool Each)> { ("SQLite", () => null, 1, null, false) };
// The same on a memory-backed folder, where a sync of the log costs nothing: what is left is the work itself
// (not durable; only to tell the disk's share from the server's).
if (Directory.Exists("/dev/shm")) setups.Add(("SQLite in /dev/shm", () => null, 1, "/dev/shm", false));
if (postgres is not null)
{
    setups.Add(("PostgreSQL, 1 process", postgres.NewDatabase, 1, null, false));
    setups.Add(("PostgreSQL, 2 processes", postgres.NewDatabase, 2, null, false));
    setups.Add(("PostgreSQL, 2 proc. each", postgres.NewDatabase, 2, null, true));
}

Console.WriteLine();
Console.WriteLine($"{"store",-24} {"conns",5}  {"what",-8} {"per s",8} {"p50 ms",7} {"p99 ms",7}  {"of static",9}  {"server CPU us",13} {"bench CPU us",12} {"db CPU us",9}");
try
{
    foreach (var (name, database, processes, parent, each) in setups)
    {
        foreach (int perRow in connectionCounts)
        {
            int connections = each ? perRow * processes : perRow;
            using var run = new SandboxRun(database(), Math.Max(1, connections / processes), parent);
            await run.StartAsync(processes);
            await run.WarmAsync();
            // The three figures in turns of a slice each, so that a machine whose load changes during the row
            // weighs on the static page and on the launches alike (their ratio is the figure that counts).
            var orders = new List<string>();
            // Half a second of each unmeasured first, so that the figures are of code the runtime has finished compiling.
            await Measure(run, connections, 0.5, i => new HttpRequestMessage(HttpMethod.Get, SandboxRun.StaticPage), null);
            await Measure(run, connections, 0.5, i => NewLaunch(run), orders);
            string[] warm = orders.ToArray();
            await Measure(run, connections, 0.5, i => new HttpRequestMessage(HttpMethod.Get, SignedLaunch.QueryPathAndQuery(run.Keys, warm[i % warm.Length])), null);
            var page = new List<Sample>();
            var launches = new List<Sample>();
            var queries = new List<Sample>();
            for (int slice = 0; slice < slices; slice++)
            {
                page.Add(await Measure(run, connections, seconds / slices, i => new HttpRequestMessage(HttpMethod.Get, SandboxRun.StaticPage), null));
                launches.Add(await Measure(run, connections, seconds / slices, i => NewLaunch(run), orders));
                string[] known = orders.ToArray();
                queries.Add(await Measure(run, connections, seconds / slices,
                    i => new HttpRequestMessage(HttpMethod.Get, SignedLaunch.QueryPathAndQuery(run.Keys, known[i % known.Length])), null));
            }
            Figure pageFigure = Sample.Figure(page);
            Row(name, connections, "static", pageFigure, pageFigure);
            Row(name, connections, "launch", Sample.Figure(launches), pageFigure);
            Row(name, connections, "query", Sample.Figure(queries), pageFigure);
        }
    }

    if (!crashRuns) return;
    Console.WriteLine();
    Console.WriteLine($"crash runs (16 connections a process, 1,000 launches a burst, every process killed after 300 answers), load average {LoadAverage()}");
    Console.WriteLine($"{"store",-24} {"kills",5} {"requests",8} {"answered",8} {"sent again",10} {"orders",6} {"doubles",7} {"losses",6}");
    foreach (var (name, database, processes, _, _) in setups.Where(s => s.Name is "SQLite" or "PostgreSQL, 2 processes"))
    {
        using var run = new SandboxRun(database(), 16);
        CrashFigures crash = await CrashFigures.RunAsync(run, processes, kills: 6, burst: 1000, killAfter: 300);
        Console.WriteLine($"{name,-24} {crash.Kills,5} {crash.Requests,8} {crash.AnsweredBeforeKill,8} {crash.SentAgain,10} {crash.Orders,6} {crash.Doubles,7} {crash.Losses,6}");
    }
}
finally
{
    postgres?.Dispose();
}
Console.WriteLine();
Console.WriteLine($"load average at the end {LoadAverage()}");

static HttpRequestMessage NewLaunch(SandboxRun run)
{
    var launch = new SignedLaunch(run.Keys);
    return new HttpRequestMessage(HttpMethod.Post, launch.Path) { Content = SignedLaunch.Content(launch.FormText()) };
}

static void Row(string store, int connections, string what, Figure figure, Figure page) =>
    Console.WriteLine($"{store,-24} {connections,5}  {what,-8} {figure.PerSecond,8:F0} {figure.P50,7:F2} {figure.P99,7:F2}  {figure.PerSecond / page.PerSecond,9:P0}  {figure.ServerCpuMicroseconds,13:F0} {figure.BenchCpuMicroseconds,12:F0} {(figure.DatabaseCpuMicroseconds > 0 ? figure.DatabaseCpuMicroseconds.ToString("F0", CultureInfo.InvariantCulture) : "-"),9}");

// Requests from `connections` workers spread over the run's processes for `seconds`, each timed; a failed or
// refused request stops the bench (a figure of errors would mean nothing). Launches' order numbers go to `orders`.
async Task<Sample> Measure(SandboxRun run, int connections, double seconds, Func<int, HttpRequestMessage> make, List<string>? orders)
{
    double cpuBefore = ServerCpuSeconds(run);
    double databaseBefore = DatabaseCpuSeconds();
    TimeSpan benchBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    long end = (long)(seconds * Stopwatch.Frequency);
    int sent = -1;
    List<long>[] times = await Task.WhenAll(Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
    {
        HttpClient client = run.Clients[worker % run.Clients.Count];
        var mine = new List<long>();
        var made = new List<string>();
        while (clock.ElapsedTicks < end)
        {
            using HttpRequestMessage request = make(Interlocked.Increment(ref sent));
            long start = Stopwatch.GetTimestamp();
            using HttpResponseMessage reply = await client.SendAsync(request);
            string body = await reply.Content.ReadAsStringAsync();
            mine.Add(Stopwatch.GetTimestamp() - start);
            if (!reply.IsSuccessStatusCode || (orders is not null && Burst.OrderNo(body) is not { } orderNo))
                throw new InvalidOperationException($"{request.RequestUri} answered {(int)reply.StatusCode}: {body}\n"
                    + string.Join('\n', run.Processes.Select(p => p.LastLines())));
            else if (orders is not null) made.Add(Burst.OrderNo(body)!);
        }
        if (orders is not null)
            lock (orders) orders.AddRange(made);
        return mine;
    })));
    double elapsed = clock.Elapsed.TotalSeconds;
    double cpu = ServerCpuSeconds(run) - cpuBefore;
    double databaseCpu = DatabaseCpuSeconds() - databaseBefore;
    double benchCpu = (Process.GetCurrentProcess().TotalProcessorTime - benchBefore).TotalSeconds;
    return new Sample([.. times.SelectMany(t => t)], elapsed, cpu, benchCpu, databaseCpu);
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// The user and system time of the run's sandbox processes, from /proc (0 where there is none).
static double ServerCpuSeconds(SandboxRun run) => run.Processes.Sum(p => CpuSeconds(p.Id));

// The same of the PostgreSQL server's processes (0 without one; SQLite's work is the sandbox's own).
double DatabaseCpuSeconds() => postgres?.ServerProcesses().Sum(CpuSeconds) ?? 0;

static double CpuSeconds(int pid)
{
    try
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
    catch (IOException)
    {
        return 0;
    }
}

/// <summary>
/// One figure: requests a second, latency quantiles, and the processor time per request of the servers and of
/// the bench itself (its clients: a launch is signed as the game signs it, which a static page is not).
/// </summary>
internal sealed record Figure(double PerSecond, double P50, double P99, double ServerCpuMicroseconds, double BenchCpuMicroseconds, double DatabaseCpuMicroseconds);

/// <summary>One slice of a figure: each request's time in stopwatch ticks, the slice's wall time, and the processor seconds of the servers and of the bench.</summary>
internal sealed record Sample(long[] Times, double Elapsed, double ServerCpu, double BenchCpu, double DatabaseCpu)
{
    /// <summary>The figure of a row's slices together: their requests over their time, and the quantiles of all of them.</summary>
    public static Figure Figure(IReadOnlyList<Sample> slices)
    {
        long[] all = slices.SelectMany(s => s.Times).Order().ToArray();
        double elapsed = slices.Sum(s => s.Elapsed);
        double Ms(double quantile) => all[Math.Min(all.Length - 1, (int)(quantile * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new Figure(all.Length / elapsed, Ms(0.50), Ms(0.99), slices.Sum(s => s.ServerCpu) * 1e6 / all.Length,
            slices.Sum(s => s.BenchCpu) * 1e6 / all.Length, slices.Sum(s => s.DatabaseCpu) * 1e6 / all.Length);
    }
}
