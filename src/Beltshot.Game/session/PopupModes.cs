namespace Beltshot.Game.Session;

/// <summary>Which confirmation the lost-life popup asks for: a restart of the level or going home.</summary>
public enum LostLifePopupMode
{
    Restart = 0,
    Home = 1,
}

/// <summary>Where the settings were opened: the home screen or a level (which adds restart and home).</summary>
public enum SettingPopupMode
{
    Home = 0,
    Game = 1,
}
