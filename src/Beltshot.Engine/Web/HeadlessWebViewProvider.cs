using Beltshot.Engine.Logging;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Web;

/// <summary>
/// Web views for tests and headless runs: each is a <see cref="HeadlessWebView"/> the test drives. A test of
/// a host without a browser sets <see cref="IsAvailable"/> to false.
/// </summary>
public sealed class HeadlessWebViewProvider : IWebViewProvider
{
    private readonly Logger log;
    private readonly List<HeadlessWebView> views = new();

    public HeadlessWebViewProvider(Logger? log = null)
    {
        this.log = log ?? new Logger();
    }

    public bool IsAvailable { get; set; } = true;

    public string UnavailableReason => IsAvailable ? "" : "this host has no browser";

    /// <summary>Every view made, in order.</summary>
    public IReadOnlyList<HeadlessWebView> Views => views;

    public HeadlessWebView? LastView => views.Count > 0 ? views[^1] : null;

    public IWebView? Create(MainThreadQueue mainThread)
    {
        if (!IsAvailable) return null;
        var view = new HeadlessWebView(mainThread, log);
        views.Add(view);
        return view;
    }
}
