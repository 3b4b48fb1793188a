/*
 * Sends signed requests over HTTP to running sandbox processes and then compares the stored orders
 * with the launches sent. StartAsync prepares one process on SQLite or two on a shared PostgreSQL
 * database, and requests are spread over the processes by client index modulo client count. The
 * tests cover identical copies at once, changing load, repeated platform creations and processes
 * killed in mid-burst. In each, the replies are checked as well as the store, since either could
 * be right while the other is wrong.
 */
using Beltshot.PaySandbox.Tests.Support;

namespace Beltshot.PaySandbox.Tests;

/// <summary>
/// Copies of one signed request sent at the same moment, to one sandbox on SQLite or to two sandboxes sharing
/// one PostgreSQL database: one order, and every copy gets the same reply.
/// </summary>
[Collection(SandboxProcesses.Name)]
public sealed class ExactlyOnceTests(PostgresFixture postgres)
{
    private const int Copies = 50;
    private const int Rounds = 20;

    public enum Store
    {
        Sqlite,
        Postgres,
    }

    /// <summary>
    /// Starts and warms the run before handing it over, so the first timed requests do not meet a
    /// cold server. The caller owns the run and must dispose of it.
    /// </summary>
    private async Task<SandboxRun> StartAsync(Store store)
    {
        var run = new SandboxRun(store == Store.Postgres ? postgres.NewDatabase() : null, Copies);
        await run.StartAsync(store == Store.Postgres ? 2 : 1);
        await run.WarmAsync();
        return run;
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite, false)]
    [InlineData(Store.Sqlite, true)]
    [InlineData(Store.Postgres, false)]
    [InlineData(Store.Postgres, true)]
    public async Task Fifty_copies_of_one_launch_at_once_make_one_order_and_get_one_reply(Store store, bool card)
    {
        using SandboxRun run = await StartAsync(store);
        var launches = new List<SignedLaunch>();
        for (int round = 0; round < Rounds; round++)
        {
            // One launch per round, with its form built once below, so the 50 copies carry the
            // same text. Building the form per copy could give them different time stamps.
            var launch = new SignedLaunch(run.Keys, card);
            launches.Add(launch);
            string form = launch.FormText();
            // Holds the copies back until all tasks have been created. With
            // RunContinuationsAsynchronously, SetResult queues the waiting copies to the thread
            // pool; without it they could resume one after another on this thread and arrive less
            // close together.
            var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Task<string>[] copies = Enumerable.Range(0, Copies).Select(i => Task.Run(async () =>
            {
                await go.Task;
                using HttpResponseMessage reply = await run.Clients[i % run.Clients.Count].PostAsync(launch.Path, SignedLaunch.Content(form));
                return await reply.Content.ReadAsStringAsync();
            })).ToArray();
            go.SetResult();
            string[] replies = await Task.WhenAll(copies);

            Assert.Single(replies.Distinct());
            // Fifty identical refusals would also pass the check above; a refusal has no order
            // number, so this rules them out.
            Assert.NotNull(Burst.OrderNo(replies[0]));
        }

        IReadOnlyList<SandboxOrder> orders = run.Orders();
        // Comparing sorted lists, not sets, makes a second order for a launch fail as surely as a
        // missing one: 20 rounds must leave exactly 20 orders.
        Assert.Equal(launches.Select(l => l.AppOrderId).Order(), orders.Select(o => o.AppOrderId).Order());
    }

    /// <summary>
    /// The writer takes the launches that arrive together into one commit and waits a moment for as many as its
    /// last commit carried: when fewer come (the clients fall from 50 to 1), none may be left waiting.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Every_launch_is_answered_with_its_order_while_the_launches_in_flight_rise_and_fall(Store store)
    {
        using SandboxRun run = await StartAsync(store);
        var all = new List<SignedLaunch>();
        // Each step sends 20 launches per worker, so 16 in flight means 320 launches. The sequence
        // jumps both up and down, and its 140 workers in total send 2800 launches.
        foreach (int inFlight in (int[])[1, 16, 2, 50, 3, 16, 1, 50, 1])
        {
            List<SignedLaunch> launches = Enumerable.Range(0, inFlight * 20).Select(_ => new SignedLaunch(run.Keys)).ToList();
            all.AddRange(launches);
            var orders = new string?[launches.Count];
            // A launch left unanswered fails the test here, long before the client's own time-out.
            using var stalled = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            // Starts at -1 because Interlocked.Increment returns the new value, so the first
            // worker gets index 0. Each index goes to one worker, which alone writes that slot of
            // orders, so the array needs no lock.
            int next = -1;
            await Task.WhenAll(Enumerable.Range(0, inFlight).Select(worker => Task.Run(async () =>
            {
                HttpClient client = run.Clients[worker % run.Clients.Count];
                for (int i = Interlocked.Increment(ref next); i < launches.Count; i = Interlocked.Increment(ref next))
                {
                    using HttpResponseMessage reply = await client.PostAsync(launches[i].Path, SignedLaunch.Content(launches[i].FormText()), stalled.Token);
                    orders[i] = Burst.OrderNo(await reply.Content.ReadAsStringAsync(stalled.Token));
                }
            })));
            // A null here is a refused launch; one that stalls has already thrown through the
            // cancelled token.
            Assert.All(orders, Assert.NotNull);
        }

        Assert.Equal(all.Select(l => l.AppOrderId).Order(), run.Orders().Select(o => o.AppOrderId).Order());
    }

    /// <summary>
    /// The first form is sent three times in a row and the second fifty times together, so the
    /// store must end with two orders. With two processes the index passed to CreateAsync also
    /// moves the repeats from one process to the other.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_platform_creation_sent_again_or_fifty_times_at_once_makes_one_order_at_its_price(Store store)
    {
        using SandboxRun run = await StartAsync(store);
        string again = SignedLaunch.PlatformCreateForm(run.Keys);
        var replies = new List<string>();
        for (int i = 0; i < 3; i++) replies.Add(await CreateAsync(run, i, again));
        string atOnce = SignedLaunch.PlatformCreateForm(run.Keys);
        while (atOnce == again)
        {
            // The same second signs the same creation: wait for the next one.
            await Task.Delay(200);
            atOnce = SignedLaunch.PlatformCreateForm(run.Keys);
        }
        string[] copies = await Task.WhenAll(Enumerable.Range(0, Copies).Select(i => Task.Run(() => CreateAsync(run, i, atOnce))));

        Assert.Single(replies.Distinct());
        Assert.Single(copies.Distinct());
        // Two different creations must not share a reply, or the repeat check would be matching
        // too much.
        Assert.NotEqual(replies[0], copies[0]);
        IReadOnlyList<SandboxOrder> orders = run.Orders();
        Assert.Equal(2, orders.Count);
        Assert.All(orders, o => Assert.Equal("5", o.Amount));
        Assert.Contains("\"code\":0", copies[0]);
    }

    /// <summary>
    /// Returns the body whatever the status code, so refusals reach the comparisons as text instead
    /// of throwing.
    /// </summary>
    private static async Task<string> CreateAsync(SandboxRun run, int client, string form)
    {
        using HttpResponseMessage reply = await run.Clients[client % run.Clients.Count].PostAsync("/api/" + PlatformEndpoints.CreatePath, SignedLaunch.Content(form));
        return await reply.Content.ReadAsStringAsync();
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite, 1)]
    [InlineData(Store.Postgres, 2)]
    public async Task A_server_killed_in_a_burst_and_every_unanswered_launch_sent_again_loses_no_order_and_doubles_none(Store store, int processes)
    {
        // StartAsync is not used here because CrashFigures.RunAsync starts, warms, kills and
        // restarts the processes itself.
        using var run = new SandboxRun(store == Store.Postgres ? postgres.NewDatabase() : null, connections: 16);
        // Three rounds of 600 launches make 1800 requests; each round's kill is triggered by the
        // 150th answer, while most of the burst is still open.
        CrashFigures figures = await CrashFigures.RunAsync(run, processes, kills: 3, burst: 600, killAfter: 150);

        // Guards the test itself: if every launch had been answered before the kills, nothing
        // would be sent again and the zeros below would prove little.
        Assert.True(figures.AnsweredBeforeKill < figures.Requests, $"the kill came after the burst: {figures}");
        Assert.Equal(0, figures.Losses);
        Assert.Equal(0, figures.Doubles);
        // Doubles and losses are counted per known launch, so this total also catches a stored
        // order that belongs to none of them.
        Assert.Equal(figures.Requests, figures.Orders);
    }
}
