using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The machine's speakers through Raylib's audio device: one stereo stream that the device's own thread
/// fills from an <see cref="AudioMixer"/>, so sound goes on smoothly whatever a frame costs. Open it with
/// <see cref="Open"/>, which falls back to the silent device when the machine has none.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames the device asks for at a time (about 12 ms); two such buffers are in flight.</summary>
    public const int StreamBufferFrames = 512;

    // Raylib's stream callback carries no state, and there is one device per process.
    private static AudioMixer? streaming;

    private readonly AudioMixer mixer;
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>
    /// Opens the sound device and starts the stream; with no device (a server, Xvfb) says so in one log
    /// line and gives the silent device, and the game plays on without sound.
    /// </summary>
    public static IAudioBackend Open(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (streaming is not null) throw new InvalidOperationException("the sound device is already open");

        // Raylib's own lines on opening are not the game's business; a missing device is reported below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietAlsa.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("RaylibAudioBackend: no sound device; the game plays without sound.");
            return new SilentAudioBackend();
        }

        var mixer = new AudioMixer(AudioMixer.DefaultSampleRate);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Info("RaylibAudioBackend: the sound device gave no stream; the game plays without sound.");
            return new SilentAudioBackend();
        }
        streaming = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioBackend(mixer, stream);
    }

    public int StartVoice(AudioClip clip, float volume, bool muted, bool loop) => mixer.StartVoice(clip, volume, muted, loop);
    public void StopVoice(int voice) => mixer.StopVoice(voice);
    public void SetPaused(int voice, bool paused) => mixer.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void SetMuted(int voice, bool muted) => mixer.SetMuted(voice, muted);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);
    public bool IsVoiceActive(int voice) => mixer.IsVoiceActive(voice);
    public float GetVoicePosition(int voice) => mixer.GetVoicePosition(voice);

    /// <summary>The device's thread moves the sound on; nothing to do per frame.</summary>
    public void Update(float realDeltaSeconds)
    {
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        streaming = null;
    }

    // On the device's thread: never throw back into native code; silence is the answer to anything wrong.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            AudioMixer? mixer = streaming;
            if (mixer is null) output.Clear();
            else mixer.Mix(output);
        }
        catch
        {
            output.Clear();
        }
    }

    /// <summary>
    /// Keeps the ALSA library from writing its complaints about missing sound cards to the console while the
    /// device is being looked for (Linux only; elsewhere, or without ALSA, it does nothing).
    /// </summary>
    private readonly struct QuietAlsa : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<nint, void> setHandler;

        private QuietAlsa(delegate* unmanaged[Cdecl]<nint, void> setHandler) => this.setHandler = setHandler;

        public static QuietAlsa Begin()
        {
            if (!OperatingSystem.IsLinux()
                || !NativeLibrary.TryLoad("libasound.so.2", out nint library)
                || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint export))
                return default;
            var setHandler = (delegate* unmanaged[Cdecl]<nint, void>)export;
            setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
            return new QuietAlsa(setHandler);
        }

        // ALSA passes its message as a printf format with more arguments after these; they are left unread.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Ignore(nint file, int line, nint function, int error, nint format)
        {
        }

        public void Dispose()
        {
            // Back to ALSA's own handler for anything later.
            if (setHandler != null) setHandler(0);
        }
    }
}
