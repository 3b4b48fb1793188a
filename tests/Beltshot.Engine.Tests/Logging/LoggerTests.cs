/*
 * Hammers one Logger from several threads while another thread adds sinks, and checks that no sink
 * is entered by two threads at once and that no entry is lost. The sink used for this detects
 * overlaps itself.
 */
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Tests.Logging;

public sealed class LoggerTests
{
    // Counts the entries it gets and notes any that came while another was still being written.
    private sealed class OneAtATimeSink : ILogSink
    {
        private int inside;
        public int Entries;
        public bool Overlapped;

        public void Write(in LogEntry entry)
        {
            // Increment returns the new value, so anything above 1 means that another thread is
            // still inside this sink.
            if (Interlocked.Increment(ref inside) > 1) Overlapped = true;
            // Staying inside a little longer makes an overlap far more likely to be seen.
            Thread.SpinWait(50);
            // A plain increment is enough only if the logger lets one thread in at a time;
            // otherwise counts could be lost.
            Entries++;
            Interlocked.Decrement(ref inside);
        }
    }

    [Fact]
    public void ThreadsLoggingAtOnceReachEachSinkOneEntryAtATimeWhileSinksAreAdded()
    {
        var first = new OneAtATimeSink();
        var log = new Logger(first);
        const int Threads = 4, EntriesEach = 1000;
        var added = new List<OneAtATimeSink>();

        // Indices 0 to 3 log, and index 4 adds sinks. Only that last one touches the list, so it
        // needs no lock.
        Parallel.For(0, Threads + 1, new ParallelOptions { MaxDegreeOfParallelism = Threads + 1 }, t =>
        {
            if (t == Threads)
            {
                for (int i = 0; i < 10; i++)
                {
                    var sink = new OneAtATimeSink();
                    added.Add(sink);
                    log.AddSink(sink);
                }
                return;
            }
            for (int i = 0; i < EntriesEach; i++) log.Info($"entry {i} of thread {t}");
        });

        Assert.False(first.Overlapped);
        // Only the first sink was there from the start, so only its count is known: 4 times 1000.
        Assert.Equal(Threads * EntriesEach, first.Entries);
        Assert.All(added, sink => Assert.False(sink.Overlapped));
        Assert.Equal(1 + added.Count, log.Sinks.Count);
    }
}
