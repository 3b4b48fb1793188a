namespace Beltshot.Game.Play.Board;

/// <summary>What a screen shake answers: a shot that hits a cube, a lost level, a won level.</summary>
public enum ShakeKind
{
    Hit = 0,
    Loss = 1,
    Win = 2,
}
