using Beltshot.Engine.Hosting;

namespace Beltshot.Desktop.Hosting;

/// <summary>Runs the game with no window at a fixed frame time, until the frame limit or until the game is done.</summary>
public static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Returns the process exit code.</summary>
    public static int Run(GameSession game, HostOptions options)
    {
        var host = new HeadlessHost(game.Scene, FrameSeconds, options.Width, options.Height);
        int limit = options.FrameLimit ?? int.MaxValue;
        int frames = 0;
        while (frames < limit && !game.IsFinished)
        {
            host.Step();
            frames++;
            CrashReports.ForceIfDue(options, frames);
        }
        game.Scene.Log.Info($"headless run: {frames} frames, game {(game.IsFinished ? "done" : "still running")}");
        return 0;
    }
}
