using System.Diagnostics;
using Beltshot.Desktop.Web;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>
/// What the web view tests share: a page served from the test on loopback, the frames the game's loop would run, and
/// the view's events as they came. Each class of them runs beside the others.
/// </summary>
public abstract class WebViewTest : IDisposable
{
    private protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private protected readonly LoopbackSite site = new();
    private protected readonly MemoryLogSink sink = new();
    private protected readonly Scene scene = new();
    private protected readonly List<string> events = new();
    private protected readonly List<int> eventThreads = new();
    private protected ChromiumWebViewProvider? provider;

    public void Dispose()
    {
        // Closes any browser a failed test left open before the site goes.
        provider?.Dispose();
        site.Dispose();
    }

    /// <summary>A shell script standing in for the browser, in <paramref name="folder"/>.</summary>
    private protected static string FakeBrowser(string folder, string script)
    {
        string fake = Path.Combine(folder, "chromium");
        File.WriteAllText(fake, $"#!/bin/sh\n{script}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return fake;
    }

    private protected ChromiumWebView OpenView(string executable, TimeSpan? launchTimeout = null, string? profiles = null)
    {
        provider = new ChromiumWebViewProvider(new ChromiumSettings(executable)
        {
            Headless = true,
            LaunchTimeout = launchTimeout ?? Patience,
            NavigationTimeout = Patience,
            ProfileFolder = profiles,
        }, new Logger(sink));
        var view = (ChromiumWebView)provider.Create(scene.MainThread)!;
        view.PageStarted += url => Record($"started {url}");
        view.PageFinished += (status, url) => Record($"finished {status} {url}");
        view.PageFailed += (url, reason) => Record($"failed {url} {reason}");
        view.ClosedByUser += () => Record("closed by user");
        return view;
    }

    private void Record(string what)
    {
        events.Add(what);
        eventThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Runs frames, as the game's loop does, until the condition holds; fails with what was seen after a while.</summary>
    private protected void PumpUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"waited {Patience.TotalSeconds} s for {what}; events:\n{string.Join("\n", events)}");
            Pump(1);
            Thread.Sleep(5);
        }
    }

    private protected void Pump(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Tick(1 / 60f);
    }

    private protected static void AssertGone(int processId)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            try
            {
                using Process process = Process.GetProcessById(processId);
                if (process.HasExited) return;
            }
            catch (ArgumentException)
            {
                return;
            }
            Thread.Sleep(20);
        }
        Assert.Fail($"process {processId} is still running");
    }
}
