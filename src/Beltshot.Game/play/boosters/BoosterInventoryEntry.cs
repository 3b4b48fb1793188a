namespace Beltshot.Game.Play.Boosters;

/// <summary>A starting stock of one booster, used when nothing is stored for it; a negative amount counts as 0.</summary>
public record struct BoosterInventoryEntry
{
    public BoosterType boosterType;
    public int amount;

    public BoosterInventoryEntry(BoosterType boosterType, int amount)
    {
        this.boosterType = boosterType;
        this.amount = amount;
    }
}
