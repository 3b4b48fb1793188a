namespace Beltshot.Game.Payments;

/// <summary>
/// The payment layer's random draws (nonces, order ids, the user id). Seeded at creation with the current
/// millisecond of the clock, as the layer has always done; tests reseed it.
/// </summary>
public sealed class RandomCenter : CSingleton<RandomCenter>
{
    private readonly object gate = new();
    private Random random = new(DateTime.Now.Millisecond);

    public void InitState(int seed)
    {
        lock (gate) random = new Random(seed);
    }

    /// <summary>A value in [0, 1].</summary>
    public float GetRandom()
    {
        lock (gate) return (float)random.NextDouble();
    }

    public float GetFloatRange(float min, float max)
    {
        lock (gate) return min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>A whole number in [min, max): the maximum is never drawn.</summary>
    public int GetIntRange(int min, int max)
    {
        if (max <= min) return min;
        lock (gate) return random.Next(min, max);
    }
}
