using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window of the game's size, shows one frame and closes: the start-up of a Raylib-cs program with
// nothing of its own to do. It says when its first frame was on screen, counted from the time in
// BELTSHOT_LAUNCHED_AT (Unix milliseconds, set by whoever started it) as the game counts it, else from the
// process's start.
long launched = long.TryParse(Environment.GetEnvironmentVariable("BELTSHOT_LAUNCHED_AT"), NumberStyles.None, CultureInfo.InvariantCulture, out long ms)
    ? ms
    : new DateTimeOffset(Process.GetCurrentProcess().StartTime).ToUnixTimeMilliseconds();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Minimal window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(148, 204, 237, 255));
Raylib.DrawText("one frame", 20, 20, 40, Color.DarkGray);
Raylib.EndDrawing();
long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {now - launched} ms after start"));
Raylib.CloseWindow();
