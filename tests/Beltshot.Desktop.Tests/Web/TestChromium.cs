using Beltshot.Desktop.Web;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>The Chromium the web view tests drive.</summary>
internal static class TestChromium
{
    /// <summary>The machine's Chromium; skips the calling test when there is none, except on CI (CI=true), where that is a failure.</summary>
    public static string Require()
    {
        ChromiumLocation location = ChromiumLocator.Find(null);
        if (location.Found) return location.ExecutablePath!;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"CI needs Chromium for the web view tests: {location.MissingReason}");
        Skip.If(true, location.MissingReason);
        return "";
    }
}
