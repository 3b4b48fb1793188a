namespace Beltshot.Game.Play.Boosters;

/// <summary>
/// What the booster manager needs of a booster button: which booster it stands for and a way to show its
/// stock and lock. Buttons register themselves with the manager while they are enabled.
/// </summary>
public interface IBoosterButton
{
    BoosterType BoosterType { get; }

    /// <summary>Shows the stock, the lock with its level, or the buy-more look.</summary>
    void RefreshVisual(int amount, bool isUnlocked, int unlockLevel);
}
