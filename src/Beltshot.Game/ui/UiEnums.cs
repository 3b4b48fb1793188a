/*
 * States for booster buttons and count choices for the resource bar.
 */
namespace Beltshot.Game.UI;

public enum BoosterButtonState
{
    Lock = 0,
    Show = 1,
    MoreBooster = 2,
}

public enum ResourcePanelDisplayMode
{
    /// <summary>
    /// Zero, so an unset mode means this, not Both.
    /// </summary>
    CoinOnly = 0,
    LifeOnly = 1,
    Both = 2,
}
