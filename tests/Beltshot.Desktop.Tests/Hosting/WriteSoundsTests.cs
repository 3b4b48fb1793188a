/*
 * Runs the built game with --write-sounds and checks what it leaves on disk: the exact set of file
 * names, then the header of one music file. The temporary folder belongs to the test instance, and
 * Dispose removes it with everything written below it.
 */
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
        // This folder does not exist yet, so the run has to create it.
        string target = Path.Combine(folder, "new folder");

        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--write-sounds", target);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] files = Directory.GetFiles(target).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(
            new[]
            {
                "boosterSound.wav", "buttonClickSound.wav", "flyCoinSound.wav", "gameBackgroundMusic.wav", "homePanelBackgroundMusic.wav",
                "levelCompleteSound.wav", "outOfSpaceSound.wav", "pixelCubeDestroySound.wav", "refusedTapSound.wav", "tapSound.wav",
            },
            files);
        byte[] music = File.ReadAllBytes(Path.Combine(target, "gameBackgroundMusic.wav"));
        // With the plain 44-byte WAV header, the channel count is at byte 22, the sample rate at
        // 24 and the length of the sample data at 40.
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(music.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(music.AsSpan(24)));
        // Sixteen seconds of stereo, two bytes a sample.
        Assert.Equal(16 * 44100 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(music.AsSpan(40)));
        Assert.Contains("sounds made in", run.Stdout);
    }
}
