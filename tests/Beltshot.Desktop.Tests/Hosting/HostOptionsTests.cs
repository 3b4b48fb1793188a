/*
 * Runs command lines through `HostOptions.TryParse` and checks what comes back: the option values
 * when it succeeds, the exact error text when it refuses. The early tests cover defaults, a line
 * with many options at once, scripted key presses and clicks, help, level ranges and the frame
 * limit; then come the refusals, and last the rules for `--data-dir`. The data folder cases may
 * name a path directly, start from the home folder with `~`, or go through a symbolic link made by
 * `TemporaryLinks`, which deletes its links when the test ends.
 */
using Beltshot.Desktop.Hosting;

namespace Beltshot.Desktop.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void NoArgumentsOpenThePortraitWindowAndRunUntilClosed()
    {
        // An empty line must parse, since these values are what a plain start of the game uses.
        Assert.True(HostOptions.TryParse([], out HostOptions options, out _));
        Assert.Equal((540, 960), (options.Width, options.Height));
        // Null means no limit: with neither `--frames` nor `--screenshot` given, the frame count
        // does not end the run.
        Assert.Null(options.FrameLimit);
        Assert.Null(options.Level);
        Assert.False(options.Headless);
        // Without `--data-dir` the folder falls back to `beltshot` under the user's local
        // application data; on Linux that is normally `~/.local/share/beltshot`, a path that
        // `AFolderOfItsOwnIsTaken` checks is accepted when given by hand.
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "beltshot"),
            options.ResolveDataDirectory());
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The upper-case `shot.PNG` also shows that the check on the file ending ignores case,
        // while `shot.jpg` is refused further down.
        string[] args =
        [
            "--width", "600", "--height", "800", "--level", "12", "--data-dir", "saves",
            "--frames", "30", "--screenshot", "shot.PNG", "--calibrate", "--overlay", "--click", "270,480", "--uncapped",
            "--write-sounds", "sounds", "--write-icons", "icons", "--crash-after", "40", "--version",
            "--pay-sandbox",
        ];
        // Arguments are evaluated left to right, so `error` is already filled in when it is passed
        // as the message, and a failure here prints the parser's own reason.
        Assert.True(HostOptions.TryParse(args, out HostOptions o, out string error), error);
        Assert.Equal((600, 800, 12, 30), (o.Width, o.Height, o.Level, o.Frames));
        Assert.Equal("shot.PNG", o.ScreenshotPath);
        // A relative folder is resolved against the current directory, so the result is a full
        // path; the screenshot, sound and icon paths are kept as typed.
        Assert.Equal(Path.GetFullPath("saves"), o.ResolveDataDirectory());
        Assert.True(o.Calibrate);
        Assert.True(o.Overlay);
        Assert.True(o.Uncapped);
        // A click given as X,Y without a frame lands on frame 1.
        Assert.Equal([(new System.Numerics.Vector2(270, 480), 1)], o.Clicks);
        Assert.Equal("sounds", o.WriteSoundsDirectory);
        Assert.Equal("icons", o.WriteIconsDirectory);
        Assert.Equal(40, o.CrashFrame);
        Assert.True(o.ShowVersion);
        Assert.True(o.PaySandbox);
    }

    /// <summary>
    /// Key names match in either case, a digit stands for its number key (`7` gives `Digit7`), and
    /// `Esc` and `escape` are two spellings of one key. The number after the comma is the frame,
    /// and 1 is the lowest taken.
    /// </summary>
    [Theory]
    [InlineData("f,300", Beltshot.Engine.Input.Key.F, 300)]
    [InlineData("M,1", Beltshot.Engine.Input.Key.M, 1)]
    [InlineData("7,12", Beltshot.Engine.Input.Key.Digit7, 12)]
    [InlineData("F3,10", Beltshot.Engine.Input.Key.F3, 10)]
    [InlineData("f12,2", Beltshot.Engine.Input.Key.F12, 2)]
    [InlineData("Esc,5", Beltshot.Engine.Input.Key.Escape, 5)]
    [InlineData("escape,5", Beltshot.Engine.Input.Key.Escape, 5)]
    [InlineData("Tab,7", Beltshot.Engine.Input.Key.Tab, 7)]
    [InlineData("enter,8", Beltshot.Engine.Input.Key.Enter, 8)]
    [InlineData("Down,9", Beltshot.Engine.Input.Key.Down, 9)]
    public void AKeyPressIsScriptedForAFrame(string value, Beltshot.Engine.Input.Key key, int frame)
    {
        Assert.True(HostOptions.TryParse(["--press", value], out HostOptions options, out string error), error);
        Assert.Equal([(key, frame)], options.Presses);
    }

    /// <summary>
    /// A repeated option adds to the list instead of replacing the earlier one, and the list keeps
    /// the order of the command line: frames 10, 300, 20 stay unsorted, and the same key may come
    /// twice.
    /// </summary>
    [Fact]
    public void EveryPressCountsEachOnItsFrame()
    {
        Assert.True(HostOptions.TryParse(["--press", "M,10", "--press", "F,300", "--press", "M,20"], out HostOptions o, out string error), error);
        Assert.Equal([(Beltshot.Engine.Input.Key.M, 10), (Beltshot.Engine.Input.Key.F, 300), (Beltshot.Engine.Input.Key.M, 20)], o.Presses);
    }

    /// <summary>
    /// The two-part and three-part forms can be mixed: the first click gets frame 1 by default, the
    /// others carry 30 and 31.
    /// </summary>
    [Fact]
    public void SeveralClicksAreScriptedEachOnItsFrame()
    {
        Assert.True(HostOptions.TryParse(["--click", "10,20", "--click", "270,480,30", "--click", "5,6,31"], out HostOptions o, out string error), error);
        Assert.Equal([(new System.Numerics.Vector2(10, 20), 1), (new System.Numerics.Vector2(270, 480), 30), (new System.Numerics.Vector2(5, 6), 31)], o.Clicks);
    }

    /// <summary>
    /// Help wins over an unknown option, over a value out of range (63 is below the minimum of 64)
    /// and over a missing value, whether the mistake stands before or after it. A parser that
    /// stopped at the first error would fail the second and third cases.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--fullscreen", "--help")]
    [InlineData("--width", "63", "-h")]
    [InlineData("--help", "--frames")]
    public void HelpIsShownWhateverElseIsWrongOnTheLine(params string[] args)
    {
        Assert.True(HostOptions.TryParse(args, out HostOptions options, out string error), error);
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// A single level fills both ends, so `4` gives 4 to 4, just as `7-7` gives 7 to 7. Both ends
    /// are included in the values read, and a range whose ends are equal is valid.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bot", "--level", "4" }, 4, 4)]
    [InlineData(new[] { "--bot", "--level", "1-10" }, 1, 10)]
    [InlineData(new[] { "--bot", "--level", "7-7" }, 7, 7)]
    public void TheBotTakesOneLevelOrARange(string[] args, int first, int last)
    {
        Assert.True(HostOptions.TryParse(args, out HostOptions options, out string error), error);
        Assert.True(options.Bot);
        Assert.Equal((first, last), (options.Level, options.LevelLast));
    }

    /// <summary>
    /// A screenshot alone implies a limit of 60 frames; an explicit `--frames` takes precedence, so
    /// the second case gives 5. The last case also shows that a headless run is accepted once it
    /// has a frame limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, 60)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, 5)]
    [InlineData(new[] { "--frames", "7" }, 7)]
    [InlineData(new[] { "--headless", "--frames", "1" }, 1)]
    public void TheFrameLimitComesFromFramesOrTheScreenshotDefault(string[] args, int expected)
    {
        Assert.True(HostOptions.TryParse(args, out HostOptions options, out string error), error);
        Assert.Equal(expected, options.FrameLimit);
    }

    /// <summary>
    /// A few cases sit on edges. 63 and 16385 are one step outside the size limits, and 99999999999
    /// does not fit an `int` yet gets the same message as 0. `--screenshot --frames 5` shows that a
    /// following option is not swallowed as a value, while `-960` is read as one and then refused.
    /// `-3` contains a dash, so `--level` answers with its range message. In clashes such as
    /// `--calibrate --bot`, the message's order of names does not follow the command line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "600" }, "unknown option '600'")]
    [InlineData(new[] { "--width" }, "--width needs a value")]
    [InlineData(new[] { "--screenshot", "--frames", "5" }, "--screenshot needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value")]
    [InlineData(new[] { "--write-sounds" }, "--write-sounds needs a value")]
    [InlineData(new[] { "--width", "wide" }, "--width takes a whole number from 64 to 16384, not 'wide'")]
    [InlineData(new[] { "--width", "63" }, "--width takes a whole number from 64 to 16384, not '63'")]
    [InlineData(new[] { "--height", "16385" }, "--height takes a whole number from 64 to 16384, not '16385'")]
    [InlineData(new[] { "--height", "-960" }, "--height takes a whole number from 64 to 16384, not '-960'")]
    [InlineData(new[] { "--width", "5.5" }, "--width takes a whole number from 64 to 16384, not '5.5'")]
    [InlineData(new[] { "--width", " 540" }, "--width takes a whole number from 64 to 16384, not ' 540'")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames takes a whole number of at least 1, not '99999999999'")]
    [InlineData(new[] { "--level", "0" }, "--level takes a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--crash-after", "0" }, "--crash-after takes a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--write-icons" }, "--write-icons needs a value")]
    [InlineData(new[] { "--level", "3-2", "--bot" }, "--level takes N or a range N-M with M not below N, not '3-2'")]
    [InlineData(new[] { "--level", "-3" }, "--level takes N or a range N-M with M not below N, not '-3'")]
    [InlineData(new[] { "--level", "1-10" }, "a range of levels is for the bot: add --bot")]
    [InlineData(new[] { "--press", "F" }, "--press takes a key and a frame as KEY,N, not 'F'")]
    [InlineData(new[] { "--press", "F13,10" }, "--press takes a key and a frame as KEY,N, not 'F13,10'")]
    [InlineData(new[] { "--press", "Ctrl,10" }, "--press takes a key and a frame as KEY,N, not 'Ctrl,10'")]
    [InlineData(new[] { "--press", "F,0" }, "--press takes a key and a frame as KEY,N, not 'F,0'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot writes a PNG: 'shot.jpg' must end in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; it cannot be used with --headless")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N or --bot: without a window nothing else ends the run")]
    [InlineData(new[] { "--headless", "--calibrate" }, "--headless needs --frames N or --bot: without a window nothing else ends the run")]
    [InlineData(new[] { "--headless", "--frames", "9", "--click", "270,480" }, "--click needs a window; it cannot be used with --headless")]
    [InlineData(new[] { "--headless", "--bot", "--press", "F,3" }, "--press needs a window; it cannot be used with --headless")]
    [InlineData(new[] { "--calibrate", "--bot", "--headless" }, "--bot and --calibrate cannot be used together: each one decides what the run shows")]
    [InlineData(new[] { "--ui-demo", "--stress", "5" }, "--ui-demo and --stress cannot be used together: each one decides what the run shows")]
    [InlineData(new[] { "--bot", "--stress" }, "--bot and --stress cannot be used together: each one decides what the run shows")]
    [InlineData(new[] { "--click", "270" }, "--click takes a window pixel as X,Y or X,Y,N (N the frame), not '270'")]
    [InlineData(new[] { "--click", "270,-1" }, "--click takes a window pixel as X,Y or X,Y,N (N the frame), not '270,-1'")]
    [InlineData(new[] { "--click", "270,480,0" }, "--click takes a window pixel as X,Y or X,Y,N (N the frame), not '270,480,0'")]
    [InlineData(new[] { "--click", "270,480,5,6" }, "--click takes a window pixel as X,Y or X,Y,N (N the frame), not '270,480,5,6'")]
    public void BadArgumentsAreRefusedWithTheReason(string[] args, string expected)
    {
        // The whole message is compared, so a change of wording in the parser has to be made in
        // the cases above too.
        Assert.False(HostOptions.TryParse(args, out _, out string error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Folders under `/etc`, `/usr`, `/proc` and `/dev` are refused at any depth, but `/home`,
    /// `/tmp` and `/var` only as themselves: the next test accepts folders below them. `/..`, `//`
    /// and `/tmp/` show that the path is normalised before it is judged, and the two link cases
    /// that a link is judged by its target. A leading `~` or `link to ` is this test's own
    /// notation, expanded below before parsing.
    /// </summary>
    [Theory]
    [InlineData("/", "the root of the file system")]
    [InlineData("/..", "the root of the file system")]
    [InlineData("//", "the root of the file system")]
    [InlineData("~", "your home folder")]
    [InlineData("~/", "your home folder")]
    [InlineData("/etc", "in /etc, a system folder")]
    [InlineData("/usr/lib/beltshot", "in /usr, a system folder")]
    [InlineData("/proc/sys/saves", "in /proc, a system folder")]
    [InlineData("/dev/shm", "in /dev, a system folder")]
    [InlineData("/home", "a system folder")]
    [InlineData("/tmp/", "a system folder")]
    [InlineData("/var", "a system folder")]
    [InlineData("link to /", "the root of the file system")]
    [InlineData("link to /etc/ssl", "in /etc, a system folder")]
    public void ADataFolderNoPlayerCouldMeanIsRefusedWithTheRule(string folder, string what)
    {
        // The paths are Linux ones; on another system the case returns early and counts as passed,
        // not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // A machine whose home is / has no home folder of its own to refuse.
        if (folder.StartsWith('~') && home == "/") return;
        using var links = new TemporaryLinks();
        // `link to /etc/ssl` becomes a fresh link whose target is `/etc/ssl`, and `~/` becomes the
        // home folder with a slash after it. The parser therefore receives a real path and never
        // sees the notation.
        string given = folder.StartsWith("link to ", StringComparison.Ordinal) ? links.To(folder["link to ".Length..])
            : folder.StartsWith('~') ? home + folder[1..]
            : folder;

        Assert.False(HostOptions.TryParse(["--data-dir", given], out _, out string error));

        // The message quotes the path as given, so for a link it shows the link's path while the
        // reason describes the target.
        Assert.Equal($"{DataFolderRule.Rule}; '{given}' is {what}", error);
    }

    /// <summary>
    /// These are the counterparts of the refusals above: a folder one or more levels below `/tmp`,
    /// `/var`, `/home` or the home folder passes. The test does not create the folders it names.
    /// </summary>
    [Theory]
    [InlineData("saves")]
    [InlineData("/tmp/beltshot-test")]
    [InlineData("/var/games/beltshot")]
    [InlineData("/home/someone/games/beltshot")]
    [InlineData("/mnt/usb/beltshot")]
    [InlineData("~/.local/share/beltshot")]
    [InlineData("link to a folder of its own")]
    public void AFolderOfItsOwnIsTaken(string folder)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        using var links = new TemporaryLinks();
        // The link sits inside the temporary folder and points back at that same folder, an
        // ordinary directory below the system's temporary one, so following it leads to a place
        // that is allowed.
        string given = folder.StartsWith("link to ", StringComparison.Ordinal) ? links.To(links.Folder)
            : folder.StartsWith('~') ? home + folder[1..]
            : folder;

        Assert.True(HostOptions.TryParse(["--data-dir", given], out HostOptions options, out string error), error);
        // `Path.GetFullPath` does not follow links, so the option must keep the link's own path
        // and not swap in its target.
        Assert.Equal(Path.GetFullPath(given), options.ResolveDataDirectory());
    }

    /// <summary>A temporary folder of links, removed with everything in it.</summary>
    private sealed class TemporaryLinks : IDisposable
    {
        /// <summary>
        /// Created together with the object, so a `using` in the test is enough to make and remove
        /// it.
        /// </summary>
        public string Folder { get; } = Directory.CreateTempSubdirectory("beltshot-links-").FullName;

        public string To(string target)
        {
            // The number of entries already present makes the name: `link0` for the first, `link1`
            // for the next. Names stay distinct as long as nothing is removed between calls.
            string link = Path.Combine(Folder, "link" + Directory.GetFileSystemEntries(Folder).Length);
            Directory.CreateSymbolicLink(link, target);
            return link;
        }

        /// <summary>
        /// The recursive delete removes a directory link itself without descending into it, which
        /// matters because some links here point at `/` and `/etc/ssl`.
        /// </summary>
        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
