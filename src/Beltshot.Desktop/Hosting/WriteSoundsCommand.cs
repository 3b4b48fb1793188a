using System.Diagnostics;
using System.Globalization;
using Beltshot.Engine.Audio;
using Beltshot.Engine.Storage;
using Beltshot.Game.Audio;
using Beltshot.Game.Kernel;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// `--write-sounds DIR`: makes the game's sounds as a start-up does, writes each as a 16-bit WAV file named
/// after its cue ("flyCoinSound.wav") and prints one line per file and the time the making took. Each file is
/// written under a temporary name and renamed when whole, so a full disk stops the command with a message and
/// leaves no cut-off sound behind.
/// </summary>
public static class WriteSoundsCommand
{
    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        var watch = Stopwatch.StartNew();
        SoundConfig sounds = GameSounds.Create();
        double makeMs = watch.Elapsed.TotalMilliseconds;
        try
        {
            Directory.CreateDirectory(directory);
            foreach ((string field, AudioClip clip) in sounds.Clips())
            {
                string path = Path.Combine(directory, field + ".wav");
                try
                {
                    DataFile.Replace(path, WavFile.Encode(clip));
                }
                catch (Exception e) when (DataFile.IsWriteFailure(e))
                {
                    error.WriteLine($"Beltshot: cannot write {path} ({e.Message}); it is not there, and the sounds after it are not written");
                    return 1;
                }
                string line = string.Create(CultureInfo.InvariantCulture,
                    $"{path}: {clip.Length:0.000} s, {clip.Channels} channel(s), {clip.SampleRate} Hz, peak {Peak(clip):0.000}");
                if (field.EndsWith("Music", StringComparison.Ordinal))
                {
                    // How the loop joins its end to its start, beside what the sound does near the seam.
                    LoopSeam seam = LoopSeam.Measure(clip.Samples.Span, clip.Channels);
                    line += string.Create(CultureInfo.InvariantCulture,
                        $", seam step {seam.Step:0.00000} (near it up to {seam.NearStep:0.00000}), bend {seam.Bend:0.00000} (up to {seam.NearBend:0.00000})");
                }
                output.WriteLine(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Beltshot: cannot write the sounds to '{directory}': {e.Message}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sounds made in {makeMs:0} ms"));
        return 0;
    }

    private static float Peak(AudioClip clip)
    {
        float peak = 0f;
        foreach (float s in clip.Samples.Span) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
