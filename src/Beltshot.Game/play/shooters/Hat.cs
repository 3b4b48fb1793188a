using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// Spins the propeller of the hat a shooter wears during the fever. It spins whenever the hat is shown, whatever
/// the game is doing; showing and hiding the hat is the shooter's business.
/// </summary>
public sealed class Hat : Behaviour
{
    /// <summary>The spinning part; unset: the hat's first child.</summary>
    public Node? propeller;
    /// <summary>Degrees per second about the propeller's z axis (two turns a second); negative spins the other way.</summary>
    public float rotationSpeedDegreesPerSecond = 720f;
    public Space rotationSpace = Space.Self;

    protected override void Awake()
    {
        if (propeller is { IsDestroyed: false }) return;
        propeller = null;
        if (Node.Children.Count > 0)
        {
            propeller = Node.Children[0];
            return;
        }
        Scene!.Log.Error("Hat trên '" + Node.Name + "': chưa gán propeller và không có child.", Node);
    }

    protected override void Update()
    {
        if (propeller is not { IsDestroyed: false } spinning) return;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationSpeedDegreesPerSecond * Time.DeltaTime * Euler.Deg2Rad);
        // About its own z the turn comes after the propeller's rotation; about the world's z, before it.
        if (rotationSpace == Space.Self) spinning.LocalRotation = spinning.LocalRotation * turn;
        else spinning.Rotation = turn * spinning.Rotation;
    }
}
