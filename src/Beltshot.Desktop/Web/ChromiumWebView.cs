using System.Diagnostics;
using System.Text.Json;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Timing;
using Beltshot.Engine.Web;
using PuppeteerSharp;

namespace Beltshot.Desktop.Web;

/// <summary>
/// A web view that is a Chromium of its own, driven over its debugging pipe: one page, in an app window
/// beside the game or headless. The browser starts in the background; what the game asks meanwhile is
/// done in order once it is up, each request after the one before has finished (a load waits until its
/// document is parsed). The browser talks from its own threads; everything reaches the game through the
/// main-thread queue (see <see cref="WebViewBase"/>).
/// <para>
/// The pipe ties the browser to this process: if the game dies, the pipe closes and Chromium quits, so no
/// browser is left behind. Each view has a fresh profile (no cookies or cache from the last one) in the data
/// folder's profile folder, removed when it closes; one left by a game that died is removed at the next start.
/// </para>
/// </summary>
internal sealed class ChromiumWebView : WebViewBase
{
    private readonly ChromiumSettings settings;
    private readonly Launcher launcher = new();
    private readonly Task<IPage?> started;
    private readonly object gate = new();
    private Task tail;
    private IBrowser? browser;
    private Task? shutdown;
    private int lastDocumentStatus;
    private volatile string lastDocumentRequested = "";

    private static int profileCount;
    private readonly string? profile;

    public ChromiumWebView(ChromiumSettings settings, MainThreadQueue mainThread, Logger log)
        : base(mainThread, log)
    {
        this.settings = settings;
        if (settings.ProfileFolder is { } profiles)
            profile = Path.Combine(profiles, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"profile-{Environment.ProcessId}-{Interlocked.Increment(ref profileCount)}"));
        // Read on this (the main) thread: the window's position belongs to the game's window library.
        Hosting.ScreenRect? placement = settings.Headless ? null : settings.WindowPlacement?.Invoke();
        started = Task.Run(() => StartAsync(placement));
        tail = started;
    }

    protected override string LogName => nameof(ChromiumWebView);

    /// <summary>The browser's process id once it is up, for tests that check it is gone after closing.</summary>
    internal int? ProcessId { get; private set; }

    /// <summary>Finishes when the browser has been closed (or killed) after <see cref="WebViewBase.Close"/> or its going away.</summary>
    internal Task Shutdown
    {
        get
        {
            lock (gate) return shutdown ?? Task.CompletedTask;
        }
    }

    protected override void LoadCore(string url) => Run(async page =>
    {
        try
        {
            await page.GoToAsync(url, new NavigationOptions
            {
                Timeout = (int)settings.NavigationTimeout.TotalMilliseconds,
                WaitUntil = [WaitUntilNavigation.DOMContentLoaded],
            });
        }
        catch (Exception e) when (e is PuppeteerException or TimeoutException)
        {
            // A failed load reaches the game as PageFailed; the address stays out of the log.
            Log.Info($"ChromiumWebView: a page did not finish loading ({e.GetType().Name}).");
        }
    }, onGone: null);

    protected override void GoBackCore() => Run(async page =>
    {
        try
        {
            await page.GoBackAsync(new NavigationOptions { Timeout = (int)settings.NavigationTimeout.TotalMilliseconds });
        }
        catch (Exception e) when (e is PuppeteerException or TimeoutException)
        {
            Log.Info($"ChromiumWebView: going back did not finish ({e.GetType().Name}).");
        }
    }, onGone: null);

    /// <summary>Tries at adding a script while the page keeps replacing its document under it.</summary>
    private const int AddScriptTries = 5;

    protected override void AddScriptCore(string script, string identifier, Action<WebScriptResult>? completed) =>
        RunScript(identifier, completed, async page =>
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await page.EvaluateExpressionAsync(script);
                    return "";
                }
                catch (PuppeteerException e) when (IsDocumentReplaced(e) && attempt < AddScriptTries)
                {
                    // The page went on to another document while the script was being added (a payer quick on
                    // Pay): the script goes into the new document once that has been parsed.
                    await WaitForDocumentAsync(attempt);
                }
            }
        });

    /// <summary>The document a script ran in was replaced (a navigation) before the script ended.</summary>
    private static bool IsDocumentReplaced(Exception e) =>
        e.Message.Contains("Execution context was destroyed", StringComparison.Ordinal)
        || e.Message.Contains("Cannot find context with specified id", StringComparison.Ordinal);

    private static Task WaitForDocumentAsync(int attempt) =>
        // The new document commits a moment after the old one went; the old one may still answer until then.
        Task.Delay(100 * attempt);

    protected override void AddScriptOnNewDocumentCore(string script, string identifier, Action<WebScriptResult>? completed) =>
        RunScript(identifier, completed, async page =>
        {
            await page.EvaluateExpressionOnNewDocumentAsync(script);
            return "";
        });

    protected override void EvaluateScriptCore(string script, string identifier, Action<WebScriptResult>? completed) =>
        RunScript(identifier, completed, async page =>
        {
            JsonElement? value = await page.EvaluateExpressionAsync<JsonElement?>(script);
            return value?.GetRawText() ?? "";
        });

    protected override void SetVisibleCore(bool visible)
    {
        if (settings.Headless) return;
        Run(async page =>
        {
            try
            {
                JsonElement window = await page.Client.SendAsync<JsonElement>("Browser.getWindowForTarget");
                var bounds = new Dictionary<string, object> { ["windowState"] = visible ? "normal" : "minimized" };
                await page.Client.SendAsync("Browser.setWindowBounds",
                    new Dictionary<string, object> { ["windowId"] = window.GetProperty("windowId").GetInt32(), ["bounds"] = bounds });
            }
            catch (Exception e) when (e is PuppeteerException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Info($"ChromiumWebView: could not {(visible ? "show" : "hide")} the browser window ({e.GetType().Name}).");
            }
        }, onGone: null);
    }

    protected override void CloseCore() => BeginShutdown();

    private async Task<IPage?> StartAsync(Hosting.ScreenRect? placement)
    {
        try
        {
            if (profile is not null) Directory.CreateDirectory(profile);
            Task<IBrowser> launching = launcher.LaunchAsync(new LaunchOptions
            {
                UserDataDir = profile,
                ExecutablePath = settings.ExecutablePath,
                Headless = settings.Headless,
                Pipe = true,
                Timeout = (int)settings.LaunchTimeout.TotalMilliseconds,
                Args = ChromiumArguments.For(settings, placement, ProcessUser.IsRoot),
                IgnoredDefaultArgs = ChromiumArguments.DriverDefaultsLeftOut(settings),
                // Headless, the page gets a phone's size; in a window, the page is as large as the window.
                DefaultViewport = settings.Headless ? new ViewPortOptions { Width = settings.PageWidth, Height = settings.PageHeight } : null,
            });
            // Over the pipe the driver's own timeout covers only part of the start: a program that never
            // speaks would keep it waiting for minutes. The launch gets its time here, and whatever it throws
            // after being given up is seen to.
            _ = launching.ContinueWith(t => _ = t.Exception, CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            // A browser that quits as it starts (a broken install, a missing library) is seen at once, not after the time limit.
            using var startDone = new CancellationTokenSource();
            Task quit = WaitForQuitAsync(startDone.Token);
            Task first = await Task.WhenAny(launching, quit, Task.Delay(settings.LaunchTimeout, startDone.Token));
            startDone.Cancel();
            if (first != launching)
            {
                startFailure = first == quit ? "the browser quit as it started" : "the browser did not answer";
                throw new TimeoutException(first == quit ? "the browser's process ended during the start" : $"no answer within {settings.LaunchTimeout.TotalSeconds:0} s");
            }
            IBrowser launched = await launching;
            browser = launched;
            ProcessId = launched.Process?.Id;
            IPage[] pages = await launched.PagesAsync();
            IPage page = pages.Length > 0 ? pages[0] : await launched.NewPageAsync();
            Watch(launched, page);
            return page;
        }
        catch (Exception e)
        {
            Log.Error($"ChromiumWebView: the browser did not start: {FirstLine(e.Message)}");
            startFailure ??= HasQuit() ? "the browser quit as it started" : null;
            KillProcess();
            if (ReportGone(startFailure ?? "the browser did not start")) BeginShutdown();
            return null;
        }
    }

    private string? startFailure;

    private bool HasQuit()
    {
        try
        {
            return launcher.Process?.Process is { HasExited: true };
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Finishes when the browser's process (once started) has ended, or when cancelled.</summary>
    private async Task WaitForQuitAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(50, cancel);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (HasQuit()) return;
        }
    }

    private void Watch(IBrowser launched, IPage page)
    {
        page.Request += (_, e) =>
        {
            if (!IsMainDocument(page, e.Request)) return;
            Interlocked.Exchange(ref lastDocumentStatus, 0);
            lastDocumentRequested = e.Request.Url;
            ReportPageStarted(e.Request.Url);
        };
        page.Response += (_, e) =>
        {
            if (IsMainDocument(page, e.Response.Request)) Interlocked.Exchange(ref lastDocumentStatus, (int)e.Response.Status);
        };
        page.RequestFailed += (_, e) =>
        {
            if (IsMainDocument(page, e.Request)) ReportPageFailed(e.Request.Url, e.Request.FailureText ?? "");
        };
        page.FrameNavigated += (_, e) =>
        {
            if (e.Frame == page.MainFrame) SetCurrentUrl(Shown(e.Frame.Url));
        };
        page.Load += (_, _) => ReportPageFinished(Volatile.Read(ref lastDocumentStatus), Shown(page.Url));
        page.Close += (_, _) => WentAway();
        launched.Disconnected += (_, _) => WentAway();
        // The page may have committed before the handlers were in place; the blank first page is no address.
        if (WebAddress.IsWebUrl(page.Url)) SetCurrentUrl(page.Url);
    }

    /// <summary>
    /// The address the game should see for what the frame shows. A document that failed to load is shown as
    /// Chromium's own error page, whose address would hide the one that failed; a payment's return address
    /// often leads nowhere and is read only for its end marker, so the failed address is the current one.
    /// </summary>
    private string Shown(string frameUrl) =>
        frameUrl.StartsWith("chrome-error:", StringComparison.Ordinal) && lastDocumentRequested.Length > 0 ? lastDocumentRequested : frameUrl;

    private static bool IsMainDocument(IPage page, IRequest request) => request.IsNavigationRequest && request.Frame == page.MainFrame;

    /// <summary>
    /// The page or the browser went away without the game closing it: the player closed the window (the browser then
    /// ends by itself, with exit code 0), or the browser crashed or was killed, which the player is told.
    /// </summary>
    private void WentAway()
    {
        if (IsClosed) return;
        _ = Task.Run(() =>
        {
            string? failure = null;
            try
            {
                Process? process = launcher.Process?.Process;
                if (process is not null && process.WaitForExit(2000) && process.ExitCode != 0) failure = "the browser stopped";
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                // No process to ask: as the player closing the window.
            }
            if (ReportGone(failure)) BeginShutdown();
        });
    }

    /// <summary>Chains a step after the ones before it; a view that is gone (or never started) skips it.</summary>
    private void Run(Func<IPage, Task> step, Action? onGone)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(async _ =>
            {
                IPage? page = started.IsCompletedSuccessfully ? started.Result : null;
                if (page is null || IsClosed || page.IsClosed)
                {
                    onGone?.Invoke();
                    return;
                }
                try
                {
                    await step(page);
                }
                catch (Exception e)
                {
                    // Whatever a browser that is going away throws must not stop the steps after it.
                    Log.Info($"ChromiumWebView: a step failed ({e.GetType().Name}).");
                    onGone?.Invoke();
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private void RunScript(string identifier, Action<WebScriptResult>? completed, Func<IPage, Task<string>> script)
    {
        var gone = new WebScriptResult(WebScriptResult.ViewGone, identifier, "the web view is closed");
        Run(async page =>
        {
            WebScriptResult result;
            try
            {
                result = new WebScriptResult(WebScriptResult.Success, identifier, await script(page));
            }
            catch (EvaluationFailedException e)
            {
                result = new WebScriptResult(WebScriptResult.ScriptFailed, identifier, FirstLine(e.Message));
            }
            catch (Exception e) when (e is PuppeteerException or JsonException)
            {
                // A document replaced mid-call, or a browser that went away.
                result = new WebScriptResult(WebScriptResult.ScriptFailed, identifier, FirstLine(e.Message));
            }
            Complete(completed, result);
        }, () => Complete(completed, gone));
    }

    private void BeginShutdown()
    {
        lock (gate) shutdown ??= Task.Run(CloseBrowserAsync);
    }

    private async Task CloseBrowserAsync()
    {
        try
        {
            await started.WaitAsync(settings.LaunchTimeout + settings.CloseTimeout);
        }
        catch (TimeoutException)
        {
            Log.Warning("ChromiumWebView: the browser was still starting when it had to close; it is killed.");
        }
        IBrowser? open = browser;
        if (open is not null && !open.IsClosed)
        {
            try
            {
                await open.CloseAsync().WaitAsync(settings.CloseTimeout);
            }
            catch (Exception e)
            {
                Log.Info($"ChromiumWebView: the browser did not close by itself ({e.GetType().Name}); it is killed.");
            }
        }
        KillProcess();
        if (profile is not null) RemoveProfile(profile, Log);
    }

    /// <summary>
    /// Removes a browser profile folder (the pages visited, the payment addresses among them). A browser that has
    /// only just ended may still be writing into it, so a failed removal is tried again a few times.
    /// </summary>
    internal static void RemoveProfile(string folder, Logger log)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= 4)
                {
                    log.Warning($"ChromiumWebView: cannot remove the browser profile '{folder}': {e.Message}");
                    return;
                }
                Thread.Sleep(100 * (attempt + 1));
            }
        }
    }

    private void KillProcess()
    {
        try
        {
            Process? process = launcher.Process?.Process;
            if (process is not null && !process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone, or never started.
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).Trim();
    }
}
