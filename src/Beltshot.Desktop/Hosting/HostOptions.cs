using System.Globalization;

namespace Beltshot.Desktop.Hosting;

/// <summary>The command line of the desktop host, parsed once at start.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    public const string Usage =
        """
        Usage: Beltshot [options]
          --width N            window width in pixels (64..16384, default 540)
          --height N           window height in pixels (64..16384, default 960)
          --level N            play level N (1 or more), leaving the saved level number alone; with --bot, N-M for a range
          --bot                let the bot play: with --headless, the levels are played to the end and reported
          --data-dir DIR       save folder (default: $XDG_DATA_HOME/beltshot or ~/.local/share/beltshot on Linux,
                               %LOCALAPPDATA%\beltshot on Windows, ~/Library/Application Support/beltshot on macOS); a folder for the game's
                               files, not a drive's root, your home folder or a system folder
          --frames N           stop after N frames (1 or more)
          --screenshot FILE    write a PNG of the window after the last frame (with --frames, default 60)
          --headless           run without a window at a fixed frame time: for --frames N frames, or with --bot until the levels are played
          --calibrate          show the calibration scene (markers at known world points) instead of the game
          --ui-demo            show a sample of every interface widget instead of the game
          --overlay            start with the developer overlay (F3) on
          --click X,Y[,N]      click at window pixel X,Y on frame N (default 1); may be given several times
          --press KEY,N        press the key (a letter, a digit, F1..F12, Esc, Tab, Enter, an arrow) on frame N, e.g. F,300 for Fever; may be given several times
          --uncapped           draw as many frames as the machine can, not 60 a second (for measuring)
          --chromium PATH      the Chromium or Chrome the web view drives (default: BELTSHOT_CHROMIUM, else the PATH); none for no web view
          --write-sounds DIR   write every sound of the game as a 16-bit WAV file into DIR and exit
          --pay-sandbox        start the stand-in payment server on a free local port and pay through it (developer builds)
          --card-panel         open the card panel at start with sample entries (card number, expiry and CVC masked in screenshots)
          --unpaid-sample      a PayPal payment against a scripted pay center whose page is closed unpaid: the deposit panel with the "Charge Failed" toast
          --stress [N]         show a stress scene of N x N cubes (1..100; 40 if N is left out) for measuring the frame rate
          --write-icons DIR    write the game's icon as PNG files of every size, an .ico and an .icns into DIR and exit
          --crash-after N      developer option: fail with an unexpected error on frame N, to try the crash report
          --version            print the game's version and exit
          --help               show this text
        """;

    /// <summary>Frames a screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>--width or --height was given: the window opens at that size, not where the last run closed.</summary>
    public bool WindowSizeGiven { get; private set; }
    public int? Level { get; private set; }

    /// <summary>The last level of a --level N-M range (the bot plays N to M); equal to <see cref="Level"/> otherwise.</summary>
    public int? LevelLast { get; private set; }
    public bool Bot { get; private set; }
    public string? DataDirectory { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public bool Calibrate { get; private set; }

    /// <summary>Show the interface sample (every widget) instead of the game.</summary>
    public bool UiDemo { get; private set; }
    public bool Overlay { get; private set; }

    /// <summary>Start the stand-in payment server for this run and point the game's payments at it.</summary>
    public bool PaySandbox { get; private set; }

    /// <summary>Open the card panel at start with sample entries (one field of each kind right, some wrong): a look at the panel.</summary>
    public bool CardPanel { get; private set; }

    /// <summary>Play a payment whose page is closed unpaid, against a scripted pay center (a picture of the toast over the deposit panel).</summary>
    public bool UnpaidSample { get; private set; }

    /// <summary>Draw frames as fast as the machine allows instead of at the game's frame rate.</summary>
    public bool Uncapped { get; private set; }

    private readonly List<(System.Numerics.Vector2 Position, int Frame)> clicks = [];

    /// <summary>Window pixels to click, each on its frame, in the order given: screenshots of what clicks do.</summary>
    public IReadOnlyList<(System.Numerics.Vector2 Position, int Frame)> Clicks => clicks;

    private readonly List<(Beltshot.Engine.Input.Key Key, int Frame)> presses = [];

    /// <summary>Keys to press, each on its window frame, in the order given: screenshots of what keys do.</summary>
    public IReadOnlyList<(Beltshot.Engine.Input.Key Key, int Frame)> Presses => presses;
    public bool ShowHelp { get; private set; }

    /// <summary>--version: print the version and exit.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>A folder to write the game's icon files into (and exit), or null.</summary>
    public string? WriteIconsDirectory { get; private set; }

    /// <summary>The frame on which the run fails on purpose (a developer's test of the crash report), or null.</summary>
    public int? CrashFrame { get; private set; }

    /// <summary>The browser for the web view, as given with --chromium (a path, a name on the PATH, or "none"); null to look for one.</summary>
    public string? ChromiumPath { get; private set; }

    /// <summary>The board side of the stress scene to show instead of the game, or null for the game.</summary>
    public int? StressBoardSize { get; private set; }

    /// <summary>A folder to write the game's sounds into as WAV files (and exit), or null.</summary>
    public string? WriteSoundsDirectory { get; private set; }

    /// <summary>The frames to run: --frames, else the screenshot default, else null (until the window closes).</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    /// <summary>The save folder: --data-dir, else the system's usual place for it (<see cref="DataFolder"/>).</summary>
    public string ResolveDataDirectory() => Path.GetFullPath(DataDirectory ?? DataFolder.Default());

    /// <summary>A key of --press: one letter or digit, F1 to F12, Esc (Escape), Tab, Enter, Space or an arrow; any case.</summary>
    private static bool TryParseKey(string text, out Beltshot.Engine.Input.Key key)
    {
        key = Beltshot.Engine.Input.Key.None;
        if (text.Length == 1 && char.IsAsciiLetterOrDigit(text[0]))
            return Enum.TryParse(char.IsAsciiDigit(text[0]) ? $"Digit{text}" : text.ToUpperInvariant(), out key);
        string upper = text.ToUpperInvariant();
        if (upper is "ESC" or "ESCAPE")
        {
            key = Beltshot.Engine.Input.Key.Escape;
            return true;
        }
        // The keyboard's way through the interface.
        if (upper is "TAB" or "ENTER" or "SPACE" or "UP" or "DOWN" or "LEFT" or "RIGHT")
            return Enum.TryParse(text, ignoreCase: true, out key);
        return upper.Length is 2 or 3 && upper[0] == 'F' && int.TryParse(upper.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= 12 && Enum.TryParse($"F{n}", out key);
    }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says which one is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        // Asking for help is answered with the help, whatever else is on the line.
        if (args.Any(a => a is "--help" or "-h"))
        {
            options.ShowHelp = true;
            return true;
        }
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];

            if (name == "--stress")
            {
                // The board side is optional: a following option or the end of the line leaves the default.
                int size = Diagnostics.StressScene.DefaultBoardSize;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    && !TryParseInt(name, args[++i], Diagnostics.StressScene.MinBoardSize, Diagnostics.StressScene.MaxBoardSize, out size, out error))
                    return false;
                options.StressBoardSize = size;
                continue;
            }

            switch (name)
            {
                case "--headless": options.Headless = true; continue;
                case "--calibrate": options.Calibrate = true; continue;
                case "--ui-demo": options.UiDemo = true; continue;
                case "--overlay": options.Overlay = true; continue;
                case "--bot": options.Bot = true; continue;
                case "--uncapped": options.Uncapped = true; continue;
                case "--pay-sandbox": options.PaySandbox = true; continue;
                case "--card-panel": options.CardPanel = true; continue;
                case "--unpaid-sample": options.UnpaidSample = true; continue;
                case "--help" or "-h": options.ShowHelp = true; continue;
                case "--version": options.ShowVersion = true; continue;
                case "--width" or "--height" or "--level" or "--frames" or "--data-dir" or "--screenshot" or "--click" or "--press" or "--chromium" or "--write-sounds" or "--write-icons" or "--crash-after":
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return false;
            }

            // A following option name is a forgotten value, not a value: "--screenshot --frames 5".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                error = $"{name} needs a value";
                return false;
            }
            string value = args[++i];
            switch (name)
            {
                case "--width":
                    if (!TryParseInt(name, value, MinWindowSide, MaxWindowSide, out int width, out error)) return false;
                    options.Width = width;
                    options.WindowSizeGiven = true;
                    break;
                case "--height":
                    if (!TryParseInt(name, value, MinWindowSide, MaxWindowSide, out int height, out error)) return false;
                    options.Height = height;
                    options.WindowSizeGiven = true;
                    break;
                case "--level":
                    int dash = value.IndexOf('-', StringComparison.Ordinal);
                    string firstText = dash < 0 ? value : value[..dash];
                    bool firstOk = TryParseInt(name, dash < 0 ? value : firstText, 1, int.MaxValue, out int level, out error);
                    if (!firstOk && dash < 0) return false;
                    int last = level;
                    if (dash >= 0 && (!firstOk || !TryParseInt(name, value[(dash + 1)..], level, int.MaxValue, out last, out _)))
                    {
                        error = $"--level takes N or a range N-M with M not below N, not '{value}'";
                        return false;
                    }
                    options.Level = level;
                    options.LevelLast = last;
                    break;
                case "--frames":
                    if (!TryParseInt(name, value, 1, int.MaxValue, out int frames, out error)) return false;
                    options.Frames = frames;
                    break;
                case "--data-dir":
                    if (!DataFolderRule.Allows(value, out error)) return false;
                    options.DataDirectory = value;
                    break;
                case "--chromium":
                    options.ChromiumPath = value;
                    break;
                case "--write-sounds":
                    options.WriteSoundsDirectory = value;
                    break;
                case "--write-icons":
                    options.WriteIconsDirectory = value;
                    break;
                case "--crash-after":
                    if (!TryParseInt(name, value, 1, int.MaxValue, out int crashFrame, out error)) return false;
                    options.CrashFrame = crashFrame;
                    break;
                case "--click":
                    // The first frame has no queue yet: a click meant for a shooter names a later frame.
                    string[] xy = value.Split(',');
                    int clickFrame = 1;
                    if (xy.Length is not (2 or 3)
                        || !TryParseInt(name, xy[0], 0, MaxWindowSide, out int x, out _)
                        || !TryParseInt(name, xy[1], 0, MaxWindowSide, out int y, out _)
                        || (xy.Length == 3 && !TryParseInt(name, xy[2], 1, int.MaxValue, out clickFrame, out _)))
                    {
                        error = $"--click takes a window pixel as X,Y or X,Y,N (N the frame), not '{value}'";
                        return false;
                    }
                    options.clicks.Add((new System.Numerics.Vector2(x, y), clickFrame));
                    break;
                case "--press":
                    string[] keyFrame = value.Split(',');
                    if (keyFrame.Length != 2 || !TryParseKey(keyFrame[0], out Beltshot.Engine.Input.Key key)
                        || !TryParseInt(name, keyFrame[1], 1, int.MaxValue, out int pressFrame, out _))
                    {
                        error = $"--press takes a key and a frame as KEY,N, not '{value}'";
                        return false;
                    }
                    options.presses.Add((key, pressFrame));
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG: '{value}' must end in .png";
                        return false;
                    }
                    options.ScreenshotPath = value;
                    break;
            }
        }

        if (options.LevelLast != options.Level && !options.Bot)
        {
            error = "a range of levels is for the bot: add --bot";
            return false;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return false;
        }
        if (options.Headless && (options.clicks.Count > 0 || options.presses.Count > 0))
        {
            // Scripted clicks and keys are window pixels and window frames: without a window they would do nothing.
            error = $"{(options.clicks.Count > 0 ? "--click" : "--press")} needs a window; it cannot be used with --headless";
            return false;
        }
        // The bot plays the game, and each of these shows something else instead of it: one at a time.
        string[] shows = [.. new (bool Given, string Name)[]
            {
                (options.Bot, "--bot"), (options.Calibrate, "--calibrate"), (options.UiDemo, "--ui-demo"), (options.StressBoardSize is not null, "--stress"),
            }.Where(s => s.Given).Select(s => s.Name)];
        if (shows.Length > 1)
        {
            error = $"{shows[0]} and {shows[1]} cannot be used together: each one decides what the run shows";
            return false;
        }
        if (options.Headless && options.Frames is null && !options.Bot)
        {
            // Without a window there is nothing to close: a run needs something that ends it.
            error = "--headless needs --frames N or --bot: without a window nothing else ends the run";
            return false;
        }
        return true;
    }

    private static bool TryParseInt(string name, string value, int min, int max, out int result, out string error)
    {
        error = "";
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out result) || result < min || result > max)
        {
            error = max == int.MaxValue
                ? $"{name} takes a whole number of at least {min}, not '{value}'"
                : $"{name} takes a whole number from {min} to {max}, not '{value}'";
            return false;
        }
        return true;
    }
}
