/*
 * Runs AudioSource components in a headless scene against a silent device that keeps count of
 * voices and records what was played. A test adds a source to a node, calls it as a game would,
 * and steps the host to let time pass. Results are read from two sides: the source's own IsPlaying
 * and PlaybackTime, and the device's list of voices. The device and the log sink are handed to the
 * scene in the constructor, so they must exist before it is built.
 */
using Beltshot.Engine.Audio;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    // Frames of an eighth of a second and a half-second clip: the clip ends exactly on the fourth frame.
    private const float Frame = 0.125f;

    private readonly SilentAudioBackend device = new();
    private readonly MemoryLogSink sink = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// Half a second is four frames of 0.125. These are exact binary fractions, so the tests can
    /// compare times without a tolerance.
    /// </summary>
    private readonly AudioClip pop = AudioClip.CreateTone("pop", 880f, 0.5f, sampleRate: 8000);
    private readonly AudioClip track = AudioClip.CreateTone("track", 220f, 0.5f, sampleRate: 8000);

    public AudioSourceTests()
    {
        // With CatchComponentExceptions off, an exception in a component is meant to fail the test
        // instead of ending up in the log.
        var scene = new Scene(new SceneServices { Audio = device, Log = new Logger(sink) }) { CatchComponentExceptions = false };
        host = new HeadlessHost(scene, Frame);
    }

    private AudioSource CreateSource(string name = "SfxSource") => host.Scene.CreateNode(name).AddComponent<AudioSource>();

    [Fact]
    public void AOneShotPlaysForTheLengthOfItsClip()
    {
        AudioSource sfx = CreateSource();

        sfx.PlayOneShot(pop);
        // Three frames reach 0.375 of the 0.5 seconds; the next step lands exactly on the end, and
        // that already counts as finished.
        host.RunFrames(3);
        Assert.True(sfx.IsPlaying);

        host.Step();
        Assert.False(sfx.IsPlaying);
        Assert.Equal(0, device.ActiveVoiceCount);
        Assert.Equal("pop", Assert.Single(device.Played).Clip.Name);
    }

    [Theory]
    [InlineData(false, 3, true, 0.375f)]
    [InlineData(false, 4, false, 0f)]
    [InlineData(true, 4, true, 0f)]
    [InlineData(true, 10, true, 0.25f)]
    public void APlayedClipEndsUnlessItLoops(bool loop, int frames, bool playing, float time)
    {
        AudioSource music = CreateSource("MusicSource");
        music.Clip = track;
        music.Loop = loop;

        music.Play();
        // Four frames are 0.5 seconds, where a loop is back at 0 and a single play is over and
        // reads 0. Ten frames are 1.25 seconds: two full rounds and 0.25.
        host.RunFrames(frames);

        Assert.Equal(playing, music.IsPlaying);
        Assert.Equal(time, music.PlaybackTime);
    }

    [Fact]
    public void MuteAndVolumeReachWhatIsAlreadyPlaying()
    {
        AudioSource sfx = CreateSource();
        sfx.Clip = track;
        sfx.Loop = true;
        sfx.Play();
        sfx.PlayOneShot(pop, 0.5f);
        // Played is in order of starting, so index 0 is the looping clip and index 1 the one-shot.
        int clipVoice = device.Played[0].Voice, shotVoice = device.Played[1].Voice;

        sfx.Mute = true;
        sfx.Volume = 0.5f;

        Assert.True(device.IsMuted(clipVoice));
        Assert.True(device.IsMuted(shotVoice));
        Assert.Equal(0.5f, device.GetVolume(clipVoice));
        // A one-shot keeps its own scale under the source's volume: 0.5 times 0.5 is 0.25.
        Assert.Equal(0.25f, device.GetVolume(shotVoice));
        // Muted is not stopped: unmuting later picks the sound up where it would be.
        Assert.True(sfx.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void AOneShotPlaysAtItsScaleClampedToTheUnitRange(float scale, float volume)
    {
        AudioSource sfx = CreateSource();

        sfx.PlayOneShot(pop, scale);

        // 2.5 is held at 1 and -1 at 0. NaN also has to become 0, which a plain pair of
        // comparisons would let through.
        Assert.Equal(volume, Assert.Single(device.Played).Volume);
    }

    [Fact]
    public void APausedSourceHoldsItsPlace()
    {
        AudioSource music = CreateSource("MusicSource");
        music.Clip = track;
        music.Play();
        host.Step();

        music.Pause();
        // Ten frames are 1.25 seconds, far more than the clip has left, so a clock that went on
        // during the pause would show.
        host.RunFrames(10);
        Assert.False(music.IsPlaying);
        Assert.Equal(Frame, music.PlaybackTime);

        music.UnPause();
        // One frame was played before the pause and two follow, which makes 0.375 seconds; the
        // step after that reaches the end.
        host.RunFrames(2);
        Assert.True(music.IsPlaying);
        host.Step();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void StopSilencesTheClipAndEveryOneShot()
    {
        AudioSource sfx = CreateSource();
        sfx.Clip = track;
        sfx.Loop = true;
        sfx.Play();
        sfx.PlayOneShot(pop);
        sfx.PlayOneShot(pop);

        sfx.Stop();

        Assert.False(sfx.IsPlaying);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void PlayingAgainRestartsTheClipInsteadOfLayeringIt()
    {
        AudioSource music = CreateSource("MusicSource");
        music.Clip = track;
        music.Loop = true;
        music.Play();
        host.Step();

        // The source loops, so a first voice left running would never end and the device would
        // count two.
        music.Play();

        Assert.Equal(1, device.ActiveVoiceCount);
        Assert.Equal(0f, music.PlaybackTime);
    }

    [Fact]
    public void ADisabledSourceStopsAndPlaysOnAwakeWhenEnabledAgain()
    {
        Node node = host.Scene.CreateNode("MusicSource");
        // The node is inactive before the component is added, so PlayOnAwake has to wait for the
        // activation below.
        node.SetActive(false);
        var music = node.AddComponent(new AudioSource { Clip = track, Loop = true, PlayOnAwake = true });
        Assert.False(music.IsPlaying);

        node.SetActive(true);
        Assert.True(music.IsPlaying);

        music.Enabled = false;
        Assert.False(music.IsPlaying);
        Assert.Equal(0, device.ActiveVoiceCount);

        music.Play();
        music.PlayOneShot(pop);
        Assert.Equal(0, device.ActiveVoiceCount);
        // Both refused calls, Play and PlayOneShot, log one warning each, and nothing earlier in
        // the test may have logged any.
        Assert.Equal(2, sink.Count(LogLevel.Warning));

        // Enabling starts the clip without a call to Play, just as activating the node did.
        music.Enabled = true;
        Assert.True(music.IsPlaying);
    }
}
