using System.Security.Cryptography;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The payment layer's random draws (nonces, order ids, the user id), from the system's cryptographic generator:
/// two games started in the same millisecond, or the same game started again, never follow one stream, so no two
/// players share a payment user id or an order id by the clock's accident.
/// </summary>
public static class RandomCenter
{
    /// <summary>A value in [0, 1].</summary>
    public static float GetRandom() => (float)Unit();

    public static float GetFloatRange(float min, float max) => min + (float)Unit() * (max - min);

    /// <summary>A whole number in [min, max): the maximum is never drawn.</summary>
    public static int GetIntRange(int min, int max) => max <= min ? min : RandomNumberGenerator.GetInt32(min, max);

    // 53 random bits over 2^53 - 1: every value in [0, 1], both ends included.
    private static double Unit()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        ulong bits = BitConverter.ToUInt64(bytes) >> 11;
        return bits / (double)((1UL << 53) - 1);
    }
}
