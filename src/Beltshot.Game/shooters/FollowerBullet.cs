using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Board;

namespace Beltshot.Game.Shooters;

/// <summary>A shot: homes in on its cube, or flies straight and stops at the first thing it hits. (Skeleton.)</summary>
public sealed class FollowerBullet : Behaviour
{
    public float speed = 12f;
    public float maxLifetime = 4f;

    public void InitializeHomingToPixelCube(PixelCube? target, Node? owner, float travelSpeed) { }
    public void Initialize(int colorIndex, Vector3 directionWorld, Node? owner, float? overrideSpeed = null) { }
}
