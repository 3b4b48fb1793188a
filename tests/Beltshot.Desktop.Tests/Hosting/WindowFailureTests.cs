using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>A window that cannot open: the game says why and exits with 1, never a crash.</summary>
public sealed class WindowFailureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void WithNoDisplayTheWindowFailsWithAMessageNotACrash()
    {
        BeltshotProcess.Result run = BeltshotProcess.RunWithNoDisplay("--frames", "1", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot open the window: no X display at DISPLAY=':987' after 5 tries", run.Stderr);
        // The display was asked again before giving up, and the log file has the reason too.
        Assert.Contains("does not open; trying again", run.Stderr);
        Assert.Contains("cannot open the window", File.ReadAllText(Path.Combine(folder, "data", "beltshot.log")));
    }

    [SkippableFact]
    public void ADisplayWithoutOpenGlFailsWithAMessageNotACrash()
    {
        BeltshotProcess.RequireXvfb();

        BeltshotProcess.Result run = BeltshotProcess.RunInWindowOn("-screen 0 1280x1024x24 -extension GLX", "--frames", "5", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("has no GLX, so no OpenGL", run.Stderr);
        Assert.Contains("has no GLX", File.ReadAllText(Path.Combine(folder, "data", "beltshot.log")));
    }
}
