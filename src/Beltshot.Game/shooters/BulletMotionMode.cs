/*
 * Selects how a bullet travels; an unset field means DirectionalSphereCast.
 */
namespace Beltshot.Game.Shooters;

public enum BulletMotionMode
{
    DirectionalSphereCast = 0,
    HomingToPixelCube = 1,
}
