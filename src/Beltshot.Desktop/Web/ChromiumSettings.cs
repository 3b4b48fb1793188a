namespace Beltshot.Desktop.Web;

/// <summary>How the web view's browser is started.</summary>
public sealed record ChromiumSettings(string ExecutablePath)
{
    /// <summary>No window at all (tests, headless runs); otherwise a window of its own beside the game.</summary>
    public bool Headless { get; init; }

    /// <summary>The page size, about a phone's in CSS pixels.</summary>
    public int PageWidth { get; init; } = 414;

    public int PageHeight { get; init; } = 860;

    /// <summary>
    /// Where the browser's window goes on the screen and its size (at most the page size), asked when a view is made;
    /// null leaves the place to the system and the size at the page size.
    /// </summary>
    public Func<Hosting.ScreenRect?>? WindowPlacement { get; init; }

    /// <summary>
    /// The folder that holds each browser's profile, one subfolder a view, removed when it closes; profiles left
    /// there by a game that died are removed when the next game makes its web views. Null: the system's temporary
    /// folder, and nothing is tidied after a crash.
    /// </summary>
    public string? ProfileFolder { get; init; }

    public TimeSpan LaunchTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a load or a step back may take before the web view stops waiting for it (the page goes on loading).</summary>
    public TimeSpan NavigationTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long closing may take before the browser's process is killed.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
