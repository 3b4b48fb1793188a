/*
 * Runs the web view against shell scripts that take the browser's place, so that failed starts can
 * be timed and repeated without Chromium. Each test writes a script into a temporary folder,
 * creates a view on it and runs frames until the expected event or file appears. The view, its
 * provider, the site, the recorded events and the log sink come from WebViewTest, whose Dispose
 * runs after the test's own finally block has deleted the folder.
 */
using Beltshot.Desktop.Web;
using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>
/// Browsers that do not start as they should, played by shell scripts standing in for Chromium: the web view gives
/// them up within its limits, reports them and leaves no process behind.
/// </summary>
public sealed class BrowserStartTests : WebViewTest
{
    [SkippableFact]
    public void ABrowserThatNeverAnswersIsGivenUpAndKilled()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in browser is a shell script");
        string folder = Directory.CreateTempSubdirectory("beltshot-web-").FullName;
        try
        {
            string pidFile = Path.Combine(folder, "pid");
            // exec replaces the shell with sleep under the same process id, so the number written
            // by $$ names the very process that AssertGone looks for later.
            string fake = FakeBrowser(folder, $"echo $$ > '{pidFile}'\nexec sleep 60");
            ChromiumWebView view = OpenView(fake, launchTimeout: TimeSpan.FromSeconds(1));
            view.Load($"{site.BaseUrl}/start");

            PumpUntil(() => events.Contains("closed by user"), "the view to give up on the browser");

            Assert.Equal(new[] { "closed by user" }, events);
            Assert.Equal("the browser did not answer", view.FailureReason);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ChromiumWebView: the browser did not start", StringComparison.Ordinal));
            // Giving up is reported through events, but the end of the process is only settled
            // once Shutdown completes, so this wait comes before the check on the process id.
            Assert.True(view.Shutdown.Wait(Patience));
            AssertGone(int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void ABrowserThatQuitsAsItStartsIsReportedAtOnceNotAfterTheTimeLimit()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in browser is a shell script");
        string folder = Directory.CreateTempSubdirectory("beltshot-web-").FullName;
        try
        {
            ChromiumWebView view = OpenView(FakeBrowser(folder, "echo 'missing library' >&2\nexit 127"), launchTimeout: TimeSpan.FromMinutes(5));
            view.Load($"{site.BaseUrl}/start");

            // Well within the patience of the test, where the time limit is minutes.
            PumpUntil(() => events.Contains("closed by user"), "the view to report the browser gone");

            Assert.Equal("the browser quit as it started", view.FailureReason);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void DisposingTheProviderWaitsForAViewTheGameClosedThatIsStillShuttingDown()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in browser is a shell script");
        string folder = Directory.CreateTempSubdirectory("beltshot-web-").FullName;
        try
        {
            // The first start never answers (and is given up after the launch time); every later one fails at once.
            string marker = Path.Combine(folder, "started");
            // The marker file is what one start leaves for the next to see. It is touched before
            // the exec, so once it exists the hanging branch has been taken.
            string fake = FakeBrowser(folder, $"if [ -e '{marker}' ]; then exit 1; fi\ntouch '{marker}'\nexec sleep 60");
            // Kept in the inherited field, so WebViewTest.Dispose calls Dispose on it again after
            // the test; a second call has to be harmless.
            provider = new ChromiumWebViewProvider(new ChromiumSettings(fake) { Headless = true, LaunchTimeout = TimeSpan.FromSeconds(3) }, new Logger(sink));

            var closing = (ChromiumWebView)provider.Create(scene.MainThread)!;
            closing.Close();
            // Without this wait the second browser could run its script first and become the one
            // that hangs, leaving the closed view with the quick failure.
            PumpUntil(() => File.Exists(marker), "the first browser to start");
            provider.Create(scene.MainThread);
            provider.Dispose();

            // IsCompleted is read without waiting, so it is true only if Dispose itself waited for
            // the closed view, which can take up to the three seconds of the launch limit.
            Assert.True(closing.Shutdown.IsCompleted, "the provider let go of a browser that was still closing");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
