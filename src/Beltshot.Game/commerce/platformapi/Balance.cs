namespace Beltshot.Game.Commerce.PlatformApi;

public sealed class Balance
{
    public double money;
    public int chips;
    public double bonus;

    public double Cash => money + bonus;

    public int Diamond => chips;
}
