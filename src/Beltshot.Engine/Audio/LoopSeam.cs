namespace Beltshot.Engine.Audio;

/// <summary>
/// How a loop joins its end to its start. A click is a step, or a sudden bend, at the seam that the sound
/// does not make anywhere near it: the seam's step and bend (first and second difference across it) are
/// compared with the largest of each within a few milliseconds either side.
/// </summary>
public readonly record struct LoopSeam(float Step, float NearStep, float Bend, float NearBend)
{
    /// <summary>Frames looked at either side of the seam.</summary>
    public const int Window = 64;

    // The seam may be a little rougher than what is near it, never a jump: and an allowance for rounding
    // (a tenth of a 16-bit step would do; this is three of them).
    private const float Slack = 1.5f, Floor = 1e-4f;

    public bool Smooth => Step <= Slack * NearStep + Floor && Bend <= Slack * NearBend + Floor;

    /// <summary>The seam of the roughest channel of interleaved <paramref name="samples"/>.</summary>
    public static LoopSeam Measure(ReadOnlySpan<float> samples, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        int frames = samples.Length / channels;
        if (frames < 2 * Window + 2) throw new ArgumentException($"a loop of {frames} frames is too short to judge", nameof(samples));
        LoopSeam worst = default;
        float worstExcess = float.NegativeInfinity;
        for (int c = 0; c < channels; c++)
        {
            LoopSeam seam = MeasureChannel(samples, channels, c, frames);
            float excess = Math.Max(seam.Step - Slack * seam.NearStep, seam.Bend - Slack * seam.NearBend);
            if (excess > worstExcess)
            {
                worstExcess = excess;
                worst = seam;
            }
        }
        return worst;
    }

    /// <summary>Whether the loop joins smoothly; <paramref name="why"/> gives the figures either way.</summary>
    public static bool IsSmooth(ReadOnlySpan<float> samples, int channels, out string why)
    {
        LoopSeam seam = Measure(samples, channels);
        why = seam.ToString();
        return seam.Smooth;
    }

    private static LoopSeam MeasureChannel(ReadOnlySpan<float> samples, int channels, int channel, int frames)
    {
        // Frame k of the loop played round and round, k from -Window - 1 to Window + 1 about the seam at 0.
        float At(int k, ReadOnlySpan<float> s) => s[((k % frames + frames) % frames) * channels + channel];

        float seamStep = Math.Abs(At(0, samples) - At(-1, samples));
        float seamBend = Math.Max(
            Math.Abs(At(0, samples) - 2 * At(-1, samples) + At(-2, samples)),
            Math.Abs(At(1, samples) - 2 * At(0, samples) + At(-1, samples)));
        float nearStep = 0f, nearBend = 0f;
        for (int k = -Window; k <= Window; k++)
        {
            if (k is 0 or -1 or 1) continue;
            nearStep = Math.Max(nearStep, Math.Abs(At(k, samples) - At(k - 1, samples)));
            if (k is not (2 or -2))
                nearBend = Math.Max(nearBend, Math.Abs(At(k, samples) - 2 * At(k - 1, samples) + At(k - 2, samples)));
        }
        return new LoopSeam(seamStep, nearStep, seamBend, nearBend);
    }
}
