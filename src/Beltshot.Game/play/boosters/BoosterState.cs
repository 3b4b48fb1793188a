namespace Beltshot.Game.Play.Boosters;

/// <summary>The booster in effect; at most one at a time.</summary>
public enum BoosterState
{
    None_Booster = 0,

    /// <summary>The next shooter may be tapped from any queue position; ends at the next boarding.</summary>
    In_Magnet = 1,

    /// <summary>Only while a shuffle is being applied.</summary>
    In_Shuffle = 2,

    /// <summary>Fever waves run; taps on shooters are ignored.</summary>
    In_Fever = 3,
}
