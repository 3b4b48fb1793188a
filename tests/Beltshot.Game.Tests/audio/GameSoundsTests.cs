/*
 * Checks the clips in GameSounds.Shared by their sample data, without playing them. The Lengths
 * table drives most of it: it gives the expected duration and channel count of each cue, its row
 * count must match the number of clips, and its one-channel rows become the Effects that must
 * start and end in silence. The two music tracks are checked apart, for a whole number of bars and
 * a smooth loop.
 */
using Beltshot.Engine.Audio;
using Beltshot.Game.Audio;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Tests.Audio;

/// <summary>The game's own sounds, judged from their samples.</summary>
public sealed class GameSoundsTests
{
    private static SoundConfig Sounds => GameSounds.Shared;

    /// <summary>
    /// The eight bars are 32 beats: 32 x 0.6 s = 19.2 s at 100 a minute, and 32 x 0.5 s = 16 s at
    /// 120. The last column is the channel count, which also decides what Effects picks up.
    /// </summary>
    public static TheoryData<string, double, int> Lengths => new()
    {
        // Eight bars of four beats: 100 beats a minute for home, 120 in a level.
        { nameof(SoundConfig.homePanelBackgroundMusic), 19.2, 2 },
        { nameof(SoundConfig.gameBackgroundMusic), 16.0, 2 },
        { nameof(SoundConfig.buttonClickSound), 0.12, 1 },
        { nameof(SoundConfig.flyCoinSound), 0.6, 1 },
        { nameof(SoundConfig.outOfSpaceSound), 1.4, 1 },
        { nameof(SoundConfig.levelCompleteSound), 2.0, 1 },
        { nameof(SoundConfig.pixelCubeDestroySound), 0.16, 1 },
        { nameof(SoundConfig.tapSound), 0.1, 1 },
        { nameof(SoundConfig.refusedTapSound), 0.28, 1 },
        { nameof(SoundConfig.boosterSound), 0.8, 1 },
        { nameof(SoundConfig.slotWarningSound), 0.42, 1 },
    };

    /// <summary>
    /// Single makes an unknown or repeated field name fail here rather than test the wrong clip.
    /// </summary>
    private static AudioClip Clip(string field) => Sounds.Clips().Single(c => c.Field == field).Clip;

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EachSoundHasItsLengthAndIsHeardWithoutReachingFullScale(string field, double seconds, int channels)
    {
        AudioClip clip = Clip(field);

        // Rounded before the cast, which would otherwise cut a product just below a whole frame to
        // one frame less.
        Assert.Equal((int)Math.Round(seconds * GameSounds.SampleRate), clip.FrameCount);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples.Span)
        {
            Assert.True(float.IsFinite(s));
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }
        // A single spike could satisfy the peak on its own; the RMS over the samples of all
        // channels shows that the rest is audible too.
        double rms = Math.Sqrt(energy / clip.Samples.Length);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(rms > 0.02, $"{field} is nearly silent: RMS {rms:0.0000}");
    }

    [Fact]
    public void EveryCueHasASoundOfItsOwn()
    {
        var clips = Sounds.Clips().ToList();

        // A clip added to the set without a row in Lengths fails here, so new cues cannot miss the
        // other checks.
        Assert.Equal(Lengths.Count, clips.Count);
        Assert.Equal(clips.Count, clips.Select(c => c.Clip).Distinct().Count());
        Assert.All(clips, c => Assert.Equal(c.Field, c.Clip.Name));
    }

    [Theory]
    [InlineData(nameof(SoundConfig.homePanelBackgroundMusic), GameSounds.HomeTempo)]
    [InlineData(nameof(SoundConfig.gameBackgroundMusic), GameSounds.GameTempo)]
    public void AMusicLoopIsWholeBarsAndJoinsItsEndToItsStartWithoutAClick(string field, int tempo)
    {
        AudioClip clip = Clip(field);

        // A beat lasts SampleRate * 60 / tempo frames. That must divide evenly, or whole bars
        // would not be a whole number of frames.
        Assert.Equal(0, GameSounds.SampleRate * 60 % tempo);
        Assert.Equal(GameSounds.LoopFrames(tempo), clip.FrameCount);
        Assert.True(LoopSeam.IsSmooth(clip.Samples.Span, clip.Channels, out string why), why);
    }

    public static TheoryData<string> Effects => new(Lengths.Where(row => (int)row[2] == 1).Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(Effects))]
    public void AnEffectStartsAndEndsInSilence(string field)
    {
        ReadOnlySpan<float> samples = Clip(field).Samples.Span;

        // The first sample may be off zero by less than a thousandth, while the last must be
        // exactly zero. A larger step at either end would be heard as a click.
        Assert.True(Math.Abs(samples[0]) < 1e-3f, $"{field} starts at {samples[0]}");
        Assert.Equal(0f, samples[^1]);
    }
}
