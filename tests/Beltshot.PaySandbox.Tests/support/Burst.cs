using System.Collections.Concurrent;
using System.Text.Json;

namespace Beltshot.PaySandbox.Tests.Support;

/// <summary>
/// Launches sent on every connection of a run at once; the order number of each one answered is kept by its
/// nonce. A request that fails (the server gone) is left unanswered, to be sent again.
/// </summary>
public static class Burst
{
    /// <summary>
    /// Sends <paramref name="launches"/>, <see cref="SandboxRun.Connections"/> at a time on each process;
    /// <paramref name="onAnswer"/> hears the count of answers so far.
    /// </summary>
    public static async Task SendAsync(SandboxRun run, IReadOnlyList<SignedLaunch> launches, ConcurrentDictionary<string, string> answered, Action<int>? onAnswer = null)
    {
        int next = -1;
        int answers = 0;
        IReadOnlyList<HttpClient> clients = run.Clients;
        await Task.WhenAll(Enumerable.Range(0, run.Connections * clients.Count).Select(worker => Task.Run(async () =>
        {
            HttpClient client = clients[worker % clients.Count];
            for (int i = Interlocked.Increment(ref next); i < launches.Count; i = Interlocked.Increment(ref next))
            {
                SignedLaunch launch = launches[i];
                if (await TryLaunchAsync(client, launch) is not { } orderNo) continue;
                answered[launch.Nonce] = orderNo;
                onAnswer?.Invoke(Interlocked.Increment(ref answers));
            }
        })));
    }

    /// <summary>The order number of an accepted launch, or null when it was not answered (or refused).</summary>
    public static async Task<string?> TryLaunchAsync(HttpClient client, SignedLaunch launch)
    {
        try
        {
            using HttpResponseMessage reply = await client.PostAsync(launch.Path, SignedLaunch.Content(launch.FormText()));
            if (!reply.IsSuccessStatusCode) return null;
            return OrderNo(await reply.Content.ReadAsStringAsync());
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return null;
        }
    }

    /// <summary>The order number of an accepted launch's reply; null for a refusal.</summary>
    public static string? OrderNo(string reply)
    {
        using JsonDocument json = JsonDocument.Parse(reply);
        return json.RootElement.GetProperty("status").GetInt32() == 1 ? json.RootElement.GetProperty("data").GetProperty("order_no").GetString() : null;
    }
}

/// <summary>What a run of crashes did: launches sent, answers before the kills, orders stored, and the two faults.</summary>
public sealed record CrashFigures(int Kills, int Requests, int AnsweredBeforeKill, int SentAgain, int Orders, int Doubles, int Losses)
{
    /// <summary>
    /// <paramref name="kills"/> rounds: a burst of <paramref name="burst"/> new launches on every connection,
    /// every process SIGKILLed once <paramref name="killAfter"/> were answered, the processes started again on
    /// the same store, and every unanswered launch sent again (same nonce, fresh time stamp) until answered.
    /// Then the store is read: an order more than one per launch is a double; a launch whose answered order is
    /// not stored as its own is a loss.
    /// </summary>
    public static async Task<CrashFigures> RunAsync(SandboxRun run, int processes, int kills, int burst, int killAfter)
    {
        var all = new List<SignedLaunch>();
        var answered = new ConcurrentDictionary<string, string>();
        var firstAnswer = new ConcurrentDictionary<string, string>();
        int beforeKill = 0;
        int sentAgain = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            await run.StartAsync(processes);
            await run.WarmAsync();
            var launches = Enumerable.Range(0, burst).Select(_ => new SignedLaunch(run.Keys)).ToList();
            all.AddRange(launches);
            int killed = 0;
            await Burst.SendAsync(run, launches, answered, count =>
            {
                if (count >= killAfter && Interlocked.Exchange(ref killed, 1) == 0) run.KillAll();
            });
            foreach (var (nonce, orderNo) in answered) firstAnswer.TryAdd(nonce, orderNo);
            beforeKill += launches.Count(l => answered.ContainsKey(l.Nonce));

            await run.StartAsync(processes);
            for (int pass = 0; pass < 5; pass++)
            {
                List<SignedLaunch> unanswered = all.Where(l => !answered.ContainsKey(l.Nonce)).ToList();
                if (unanswered.Count == 0) break;
                sentAgain += unanswered.Count;
                await Burst.SendAsync(run, unanswered, answered);
            }
            foreach (var (nonce, orderNo) in answered) firstAnswer.TryAdd(nonce, orderNo);
        }

        IReadOnlyList<SandboxOrder> stored = run.Orders();
        var byAppOrder = stored.GroupBy(o => o.AppOrderId).ToDictionary(g => g.Key, g => g.ToList());
        int doubles = all.Sum(l => byAppOrder.TryGetValue(l.AppOrderId, out var orders) ? Math.Max(0, orders.Count - 1) : 0);
        int losses = all.Count(l => !firstAnswer.TryGetValue(l.Nonce, out string? orderNo)
            || !byAppOrder.TryGetValue(l.AppOrderId, out var orders) || orders.All(o => o.OrderNo != orderNo));
        return new CrashFigures(kills, all.Count, beforeKill, sentAgain, stored.Count, doubles, losses);
    }
}
