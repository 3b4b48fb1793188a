/*
 * Names a bullet's two ways of moving; an unset value means DirectionalSphereCast.
 */
namespace Beltshot.Game.Play.Shooters;

public enum BulletMotionMode
{
    DirectionalSphereCast = 0,
    HomingToPixelCube = 1,
}
