using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Bench;

/// <summary>Stands in for the shooters riding the belt: every frame, this many aiming rays into one reused buffer.</summary>
internal sealed class AimingShooters : Behaviour
{
    private readonly RaycastHit[] hits = new RaycastHit[32];
    private Ray[] rays = [];
    private int next;

    public int RaysPerFrame { get; init; } = 100;
    public float RayLength { get; init; } = 2.5f;

    /// <summary>Hits seen so far, so the casts cannot be optimised away and the scene is seen to be hit.</summary>
    public long HitsSeen { get; private set; }

    protected internal override void Start() => rays = Board.AimingRays(4096, seed: 2);

    protected internal override void Update()
    {
        PhysicsWorld physics = Scene!.Physics;
        for (int i = 0; i < RaysPerFrame; i++)
        {
            HitsSeen += physics.Raycast(rays[next], RayLength, hits);
            next = (next + 1) % rays.Length;
        }
    }
}
