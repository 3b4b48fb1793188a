namespace Beltshot.Game.Levels;

/// <summary>
/// A small seeded generator (SplitMix64) whose numbers are fixed by this code alone, so a level built from a
/// seed is the same on every machine and every .NET version, which System.Random does not promise.
/// </summary>
public sealed class LevelRandom(ulong seed)
{
    private ulong state = seed;

    public LevelRandom(int seed) : this(unchecked((ulong)(long)seed)) { }

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, 1), from the top 53 bits.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A whole number in [0, <paramref name="count"/>); 0 when the count is 0 or less.</summary>
    public int Next(int count) => count <= 0 ? 0 : (int)(NextUInt64() % (ulong)count);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int Range(int min, int max) => min + Next(max - min + 1);

    /// <summary>Mixes two numbers into a seed, so that (level, purpose) pairs give unrelated streams.</summary>
    public static ulong Mix(ulong a, ulong b)
    {
        var r = new LevelRandom(a * 0x9E3779B97F4A7C15UL ^ b);
        return r.NextUInt64();
    }
}
