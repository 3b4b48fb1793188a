namespace Beltshot.Desktop.Tests.Support;

/// <summary>
/// One virtual X server for the window runs of a test class (a class fixture): its runs follow one another on it,
/// while other classes run on servers of their own. It starts at the first run, inside a test, so a machine without
/// Xvfb skips that test instead of failing the class, and stops with the class.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    private readonly Lock gate = new();
    private VirtualDisplay? display;

    internal VirtualDisplay Display
    {
        get
        {
            lock (gate) return display ??= VirtualDisplay.Start("1280x1024x24");
        }
    }

    /// <summary>
    /// The game in a window with <paramref name="options"/>, its screenshot taken after <paramref name="frames"/> frames
    /// into <paramref name="folder"/>/<paramref name="name"/>, with its data in <paramref name="folder"/>/data: the run
    /// must end well and leave the picture.
    /// </summary>
    internal (BeltshotProcess.Result Run, Picture Picture) Screenshot(string folder, string name, string frames, params string[] options)
    {
        string png = Path.Combine(folder, name);
        BeltshotProcess.Result run = BeltshotProcess.RunOnDisplay(Display, [.. options, "--screenshot", png, "--frames", frames, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(png), run.ToString());
        return (run, Picture.Load(png));
    }

    /// <summary>A scene of the window's size, to ask where things are drawn.</summary>
    internal static Beltshot.Engine.Scenes.Scene SceneOfSize(int width, int height)
    {
        var scene = new Beltshot.Engine.Scenes.Scene();
        scene.Rendering.Screen.Width = width;
        scene.Rendering.Screen.Height = height;
        return scene;
    }

    public void Dispose()
    {
        lock (gate) display?.Dispose();
    }
}
