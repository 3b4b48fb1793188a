/*
 * Names the boosters, with explicit numbers that survive reordering the members.
 */
namespace Beltshot.Game.Boosters;

public enum BoosterType
{
    Magnet = 0,
    Shuffle = 1,
    Fever = 2,
}
