using System.Diagnostics;
using System.Globalization;
using Beltshot.Engine.Audio;
using Beltshot.Game.Audio;
using Beltshot.Game.Config;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// `--write-sounds DIR`: makes the game's sounds as a start-up does, writes each as a 16-bit WAV file named
/// after its cue ("flyCoinSound.wav") and prints one line per file and the time the making took.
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
                WavFile.Write(path, clip);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{path}: {clip.Length:0.000} s, {clip.Channels} channel(s), {clip.SampleRate} Hz, peak {Peak(clip):0.000}"));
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
