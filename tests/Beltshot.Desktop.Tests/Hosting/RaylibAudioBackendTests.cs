/*
 * Opens the sound device of whatever machine runs the test and accepts both results: a real
 * backend with nothing logged, or the silent one with a single line saying so. The voice calls in
 * between must behave the same for either.
 */
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Tests.Hosting;

public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void TheSoundDeviceOpensOrTheGameGoesOnSilentlyWithOneLine()
    {
        var sink = new MemoryLogSink();
        var log = new Logger(sink);
        var clip = AudioClip.CreateTone("beep", 440f, 0.5f);

        IAudioBackend device = RaylibAudioBackend.Open(log);
        try
        {
            // Either way, voices start and can be stopped.
            int voice = device.StartVoice(clip, 1f, muted: false, loop: true);
            // The voice loops, so it does not run out by itself, and the false after StopVoice
            // comes from the stop and not from the clip's end.
            Assert.True(device.IsVoiceActive(voice));
            device.SetMuted(voice, true);
            device.StopVoice(voice);
            Assert.False(device.IsVoiceActive(voice));

            if (device is SilentAudioBackend)
            {
                LogEntry entry = Assert.Single(sink.Entries);
                Assert.Equal("RaylibAudioBackend: no sound device; the game plays without sound.", entry.Message);
            }
            else
            {
                Assert.IsType<RaylibAudioBackend>(device);
                Assert.Empty(sink.Entries);
            }
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
