/*
 * Checks how ChromiumLocator chooses a browser from a setting, a variable and a search path, and
 * what a provider does when there is none. The table of cases feeds one theory, which passes a set
 * lookup in place of the file system, so no browser has to be installed and no file is created. A
 * second test builds a provider from a missing location and expects the reason to be passed on.
 */
using Beltshot.Desktop.Web;

namespace Beltshot.Desktop.Tests.Web;

public sealed class ChromiumLocatorTests
{
    private static readonly string Bin = Path.Combine(Path.GetTempPath(), "bin");
    private static readonly string Opt = Path.Combine(Path.GetTempPath(), "opt");
    private static readonly string SearchPath = string.Join(Path.PathSeparator, Bin, Opt);

    public static TheoryData<string?, string?, string[], string?, string> Cases => new()
    {
        // setting, variable, files that exist, found, reason when none
        { null, null, [Path.Combine(Opt, "google-chrome"), Path.Combine(Bin, "chromium")], Path.Combine(Bin, "chromium"), "" },
        { null, null, [Path.Combine(Opt, "google-chrome")], Path.Combine(Opt, "google-chrome"), "" },
        { null, Path.Combine(Opt, "my-chrome"), [Path.Combine(Opt, "my-chrome"), Path.Combine(Bin, "chromium")], Path.Combine(Opt, "my-chrome"), "" },
        { Path.Combine(Opt, "set"), Path.Combine(Opt, "my-chrome"), [Path.Combine(Opt, "set"), Path.Combine(Opt, "my-chrome")], Path.Combine(Opt, "set"), "" },
        { "chromium-browser", null, [Path.Combine(Opt, "chromium-browser")], Path.Combine(Opt, "chromium-browser"), "" },
        // A browser that was named and is not there means no web view, not another browser.
        { Path.Combine(Opt, "gone"), null, [Path.Combine(Bin, "chromium")], null, "the browser set for the web view is not there" },
        { null, "none", [Path.Combine(Bin, "chromium")], null, "the web view is switched off" },
        { "NONE", Path.Combine(Bin, "chromium"), [Path.Combine(Bin, "chromium")], null, "the web view is switched off" },
        { null, null, [], null, "no Chromium found" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSettingComesFirstThenTheVariableThenThePath(string? setting, string? variable, string[] files, string? found, string reason)
    {
        var existing = new HashSet<string>(files);

        // A path exists only if the case lists it, compared exactly, so browsers on the test
        // machine cannot change the result.
        ChromiumLocation location = ChromiumLocator.Find(setting, variable, SearchPath, existing.Contains);

        Assert.Equal(found, location.ExecutablePath);
        // The reason is matched by its start, so more text may follow it; when a browser is found
        // it has to be empty.
        if (found is null) Assert.StartsWith(reason, location.MissingReason);
        else Assert.Equal("", location.MissingReason);
    }

    [Fact]
    public void WithoutABrowserTheProviderHasNoViews()
    {
        var provider = ChromiumWebViewProvider.FromMachine(ChromiumLocation.Missing("no Chromium found"), new Beltshot.Engine.Logging.Logger());

        Assert.False(provider.IsAvailable);
        Assert.Equal("no Chromium found", provider.UnavailableReason);
        // Callers have to expect null here: without a browser Create gives no view at all.
        Assert.Null(provider.Create(new Beltshot.Engine.Timing.MainThreadQueue()));
    }
}
