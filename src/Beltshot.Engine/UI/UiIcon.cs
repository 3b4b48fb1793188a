namespace Beltshot.Engine.UI;

/// <summary>The icons the desktop host draws by its own code, two-tone, tinted by the image's colour.</summary>
public enum UiIcon
{
    None,
    Coin,
    Heart,
    Magnet,
    Shuffle,
    Fever,
    Lock,
    Plus,
    Gear,
    Pause,
    Home,
    Restart,
    Close,
    Sound,
    SoundOff,
    Music,
    MusicOff,
    Check,
    Cross,
    Star,
    Play,
    Hand,
}

public static class UiIcons
{
    /// <summary>An icon by its name, case-insensitive ("coin", "Heart"); <see cref="UiIcon.None"/> for an unknown name.</summary>
    public static UiIcon Parse(string name) =>
        Enum.TryParse(name, ignoreCase: true, out UiIcon icon) && Enum.IsDefined(icon) ? icon : UiIcon.None;
}
