namespace Beltshot.Game.Play.Boosters;

/// <summary>The three one-shot aids; every walk over all of them goes in this order.</summary>
public enum BoosterType
{
    /// <summary>The next shooter may be taken from anywhere in the queue.</summary>
    Magnet = 0,

    /// <summary>The waiting shooters of the queue change places at once.</summary>
    Shuffle = 1,

    /// <summary>Every parked shooter fires wave after wave until none of them can.</summary>
    Fever = 2,
}
