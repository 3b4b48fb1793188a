namespace Beltshot.Game.Play.Shooters;

/// <summary>The way a riding shooter faces; the four corner values are the diagonals.</summary>
public enum FollowerDirection
{
    UP = 0,
    DOWN = 1,
    LEFT = 2,
    RIGHT = 3,
    DOWN_LEFT_CORNER = 4,
    RIGHT_DOWN_CORNER = 5,
    UP_LEFT_CORNER = 6,
    UP_RIGHT_CORNER = 7,
}
