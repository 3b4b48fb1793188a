using System.Diagnostics;

namespace Beltshot.Bench;

/// <summary>
/// Timing by wall clock. Each workload is warmed up, then the workloads take turns for several rounds and each
/// keeps its median: figures meant to be compared are taken under the same conditions, even on a busy machine.
/// </summary>
internal static class Stopwatches
{
    private const double WarmUpSeconds = 0.25;
    private const double SampleSeconds = 0.1;
    private const int Rounds = 9;

    /// <summary>Nanoseconds per operation of each workload, in the order given.</summary>
    public static double[] NanosecondsPerOperation(params Workload[] workloads)
    {
        long sink = 0;
        var batchesPerSample = new int[workloads.Length];
        for (int w = 0; w < workloads.Length; w++)
        {
            long until = Stopwatch.GetTimestamp() + (long)(WarmUpSeconds * Stopwatch.Frequency);
            int batches = 0;
            while (Stopwatch.GetTimestamp() < until)
            {
                sink += workloads[w].Batch();
                batches++;
            }
            batchesPerSample[w] = Math.Max(1, (int)(batches * SampleSeconds / WarmUpSeconds));
        }

        var samples = new double[workloads.Length][];
        for (int w = 0; w < workloads.Length; w++) samples[w] = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        for (int w = 0; w < workloads.Length; w++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int b = 0; b < batchesPerSample[w]; b++) sink += workloads[w].Batch();
            long ticks = Stopwatch.GetTimestamp() - start;
            samples[w][round] = ticks * 1e9 / Stopwatch.Frequency / ((double)batchesPerSample[w] * workloads[w].OperationsPerBatch);
        }
        GC.KeepAlive(sink);

        var medians = new double[workloads.Length];
        for (int w = 0; w < workloads.Length; w++)
        {
            Array.Sort(samples[w]);
            medians[w] = samples[w][Rounds / 2];
        }
        return medians;
    }
}

/// <summary>
/// A batch of <paramref name="OperationsPerBatch"/> operations, returning something derived from them so that the
/// work cannot be optimised away.
/// </summary>
internal sealed record Workload(int OperationsPerBatch, Func<long> Batch);
