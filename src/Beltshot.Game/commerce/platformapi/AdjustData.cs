namespace Beltshot.Game.Commerce.PlatformApi;

public sealed class AdjustData
{
    public double amount;
    public int is_push;
}
