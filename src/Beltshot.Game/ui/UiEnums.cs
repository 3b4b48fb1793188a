/*
 * Names the display modes and booster button states that the interface's panels and popups switch
 * between.
 */
namespace Beltshot.Game.UI;

public enum LostLifePopupMode
{
    Restart = 0,
    Home = 1,
}

public enum SettingPopupMode
{
    Home = 0,
    Game = 1,
}

public enum BoosterButtonState
{
    Lock = 0,
    Show = 1,
    MoreBooster = 2,
}

public enum ResourcePanelDisplayMode
{
    CoinOnly = 0,
    LifeOnly = 1,
    Both = 2,
}
