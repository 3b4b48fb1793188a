using System.Buffers.Binary;
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

public sealed class WriteSoundsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-sounds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EverySoundIsWrittenAsA16BitWavFileNamedAfterItsCue()
    {
        string target = Path.Combine(folder, "new folder");

        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--write-sounds", target);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] files = Directory.GetFiles(target).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(
            new[]
            {
                "boosterSound.wav", "buttonClickSound.wav", "flyCoinSound.wav", "gameBackgroundMusic.wav", "homePanelBackgroundMusic.wav",
                "levelCompleteSound.wav", "outOfSpaceSound.wav", "pixelCubeDestroySound.wav", "refusedTapSound.wav", "slotWarningSound.wav",
                "tapSound.wav",
            },
            files);
        byte[] music = File.ReadAllBytes(Path.Combine(target, "gameBackgroundMusic.wav"));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(music.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(music.AsSpan(24)));
        // Sixteen seconds of stereo, two bytes a sample.
        Assert.Equal(16 * 44100 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(music.AsSpan(40)));
        Assert.Contains("sounds made in", run.Stdout);
    }

    [Fact]
    public void ADiskThatFillsUpStopsTheCommandWithAMessageAndCutsNoSoundShort()
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = Path.Combine(folder, "sounds");
        Assert.Equal(0, BeltshotProcess.RunWithoutWindow("--write-sounds", target).ExitCode);
        int sounds = Directory.GetFiles(target).Length;

        // Written again with room for the short sounds but not for a music track of sixteen seconds.
        BeltshotProcess.Result run = BeltshotProcess.RunWithFileSizeLimit(1024, "--write-sounds", target);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Beltshot: cannot write " + Path.Combine(target, ""), run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        // Every sound of the first run is still whole, the track that did not fit included; nothing else is left.
        string[] files = Directory.GetFiles(target);
        Assert.Equal(sounds, files.Length);
        foreach (string file in files)
        {
            Assert.EndsWith(".wav", file);
            byte[] wav = File.ReadAllBytes(file);
            // The RIFF size a whole file states is its length less its first eight bytes.
            Assert.True(BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)) == wav.Length - 8, $"{file} is cut off at {wav.Length} bytes");
        }
    }
}
