/*
 * Holds an amount and an integer is_push, both zero until set.
 */
namespace Beltshot.Game.PlatformApi;

public sealed class AdjustData
{
    public double amount;
    public int is_push;
}
