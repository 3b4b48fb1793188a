using System.Text.Json;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Where the window was when the game last closed: its windowed position and size, and whether it was full
/// screen. Kept in the data folder as a small JSON file beside the save; a missing or damaged file, or one with
/// sizes no window can have, reads as nothing remembered.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The largest file that is read: the placement is a line of numbers, so a larger one is not ours.</summary>
    public const int MaxFileBytes = 64 << 10;

    /// <summary>Positions further than this from the desktop's origin are not a place a window can be.</summary>
    private const int MaxCoordinate = 1 << 20;

    public bool IsUsable =>
        Width is >= HostOptions.MinWindowSide and <= HostOptions.MaxWindowSide
        && Height is >= HostOptions.MinWindowSide and <= HostOptions.MaxWindowSide
        && Math.Abs(X) <= MaxCoordinate && Math.Abs(Y) <= MaxCoordinate;

    /// <summary>
    /// The remembered placement in <paramref name="dataDirectory"/>, or null when there is none fit to use. Like the
    /// save, only a regular file of at most <see cref="MaxFileBytes"/> is read: a FIFO would hang the start and a link
    /// to a device would never end.
    /// </summary>
    public static WindowPlacement? Load(string dataDirectory, Logger? log = null)
    {
        string path = Path.Combine(dataDirectory, FileName);
        DataFile.Reading reading = DataFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem);
        if (reading == DataFile.Reading.Missing) return null;
        if (reading != DataFile.Reading.Read)
        {
            log?.Warning($"the remembered window placement '{path}' {problem}; the window opens at its default size");
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.GetProperty("fullscreen").GetBoolean());
            if (placement.IsUsable) return placement;
            log?.Warning($"the remembered window placement in '{path}' is out of range; the window opens at its default size");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log?.Warning($"cannot read the remembered window placement '{path}': {e.Message}");
        }
        return null;
    }

    /// <summary>Writes the placement through a temporary file, so a crash mid-write leaves the old one whole.</summary>
    public void Save(string dataDirectory, Logger? log = null)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            using var stream = new MemoryStream();
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", X);
                writer.WriteNumber("y", Y);
                writer.WriteNumber("width", Width);
                writer.WriteNumber("height", Height);
                writer.WriteBoolean("fullscreen", Fullscreen);
                writer.WriteEndObject();
            }
            stream.WriteByte((byte)'\n');
            DataFile.Replace(path, stream.ToArray());
        }
        catch (Exception e) when (DataFile.IsWriteFailure(e))
        {
            log?.Warning($"cannot remember the window placement in '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// The placement with its size bounded by a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// (a remembered size from a larger monitor, or a damaged one, would open a window larger than the screen, and
    /// its framebuffer with it).
    /// </summary>
    public WindowPlacement FittedTo(int screenWidth, int screenHeight) => this with
    {
        Width = Math.Clamp(Width, HostOptions.MinWindowSide, Math.Max(HostOptions.MinWindowSide, screenWidth)),
        Height = Math.Clamp(Height, HostOptions.MinWindowSide, Math.Max(HostOptions.MinWindowSide, screenHeight)),
    };
}
