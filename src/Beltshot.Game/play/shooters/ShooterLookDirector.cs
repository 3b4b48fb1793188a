using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// The scene's one watcher over the shooters' looks: it names the shooter under the pointer (lit up, and the hand
/// pointer over it when it can be tapped) and lifts the number of a rider that comes too close behind another, so
/// numbers on the belt never sit on one another. It keeps its shooters in a list made once.
/// </summary>
public sealed class ShooterLookDirector : Behaviour
{
    /// <summary>Riders closer than this (world units, across the belt's plane) lift one number.</summary>
    public float labelClearance = 0.95f;
    /// <summary>How far a crowded number is lifted, one step per neighbour ahead of it.</summary>
    public float labelLiftStep = 0.42f;

    public FollowerTapRouter? tapRouter;

    /// <summary>Nothing is lit up under the pointer while no level is being played.</summary>
    public IPlayFlow playFlow = null!;

    private readonly List<ShooterLook> looks = new(64);
    private readonly ShooterLook?[] riders = new ShooterLook?[16];

    /// <summary>The shooter under the pointer this frame, tappable or not.</summary>
    public Follower? HoveredFollower { get; private set; }

    /// <summary>Whether the pointer is over a shooter a tap would take.</summary>
    public bool IsPointerOverTappableShooter { get; private set; }

    /// <summary>After the shooters and their looks.</summary>
    public override int UpdateOrder => 30;

    internal void Register(ShooterLook look)
    {
        if (!looks.Contains(look)) looks.Add(look);
    }

    internal void Unregister(ShooterLook look) => looks.Remove(look);

    protected override void Update()
    {
        Follower? hovered = tapRouter is { IsDestroyed: false } router ? router.HoveredFollower : null;
        bool playing = playFlow.IsPlaying;
        HoveredFollower = hovered;
        bool overTappable = false;
        int riderCount = 0;
        for (int i = 0; i < looks.Count; i++)
        {
            ShooterLook look = looks[i];
            if (look.IsDestroyed) continue;
            bool isHovered = playing && hovered is not null && look.Shooter == hovered;
            look.IsHovered = isHovered;
            if (isHovered && look.IsTappable) overTappable = true;
            look.LabelLiftTarget = 0f;
            if (look.Shooter is { State: FollowerState.IN_CONVEYOR } && riderCount < riders.Length) riders[riderCount++] = look;
        }
        IsPointerOverTappableShooter = overTappable;
        if (Scene is { } scene) scene.Input.WantsHandCursor = overTappable;
        SpaceRiderLabels(riderCount);
        Array.Clear(riders, 0, riderCount);
    }

    // A rider whose number would sit on an earlier rider's (by belt order: the one boarded first) is lifted one
    // step for each such neighbour, so a bunch of riders shows its numbers as a stair.
    private void SpaceRiderLabels(int count)
    {
        for (int i = 0; i < count; i++)
        {
            ShooterLook a = riders[i]!;
            Vector3 pa = a.Node.Position;
            int crowd = 0;
            for (int j = 0; j < count; j++)
            {
                if (i == j) continue;
                ShooterLook b = riders[j]!;
                Vector3 pb = b.Node.Position;
                float dx = pa.X - pb.X, dz = pa.Z - pb.Z;
                if (dx * dx + dz * dz >= labelClearance * labelClearance) continue;
                // The one nearer the camera's side (lower z) keeps its number down; ties go by order in the list.
                if (pb.Z < pa.Z - 1e-3f || (MathF.Abs(pb.Z - pa.Z) <= 1e-3f && j < i)) crowd++;
            }
            a.LabelLiftTarget = crowd * labelLiftStep;
        }
    }
}
