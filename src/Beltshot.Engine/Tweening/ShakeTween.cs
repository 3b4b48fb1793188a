using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// Shakes a node around the local position it had when the shake started. The shake is a chain of offsets
/// drawn from the manager's seeded random when it starts, the first and the last being zero, passed through
/// at an even pace (the ease bends that pace). Each offset points roughly against the previous one, turned
/// by up to <c>randomness</c> degrees, and is scaled per axis by the strength, so an axis of strength 0
/// never moves. With fade-out the offsets shrink towards the end.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Node node;
    private readonly Vector3 strength;
    private readonly float randomness;
    private readonly bool fadeOut;
    private readonly Vector3[] offsets;
    private Vector3 origin;

    public ShakeTween(Node node, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(duration)
    {
        this.node = node;
        this.strength = strength;
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        this.fadeOut = fadeOut;
        int legs = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * (float)Duration));
        offsets = new Vector3[legs + 1];
    }

    private protected override void Begin()
    {
        origin = node.LocalPosition;
        Random random = Manager?.Random ?? new Random(0);
        var axes = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        int legs = offsets.Length - 1;
        Vector3 direction = RandomDirection(random, axes);
        for (int k = 1; k < legs; k++)
        {
            if (k > 1)
            {
                Vector3 axis = RandomDirection(random, Vector3.One);
                float angle = random.NextSingle() * randomness * (MathF.PI / 180f);
                Vector3 turned = Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, angle)) * axes;
                direction = turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : RandomDirection(random, axes);
            }
            float amplitude = fadeOut ? 1f - (float)k / legs : 1f;
            offsets[k] = direction * strength * amplitude;
        }
    }

    private protected override void Apply(float eased)
    {
        int legs = offsets.Length - 1;
        float along = Math.Clamp(eased, 0f, 1f) * legs;
        int leg = Math.Min((int)along, legs - 1);
        node.LocalPosition = origin + Interpolation.Vector3(offsets[leg], offsets[leg + 1], along - leg);
    }

    /// <summary>A unit vector within the allowed axes (zero when none is allowed).</summary>
    private static Vector3 RandomDirection(Random random, Vector3 axes)
    {
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * axes;
            float lengthSquared = v.LengthSquared();
            if (lengthSquared > 1e-4f && lengthSquared <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
        return axes.LengthSquared() > 0f ? Vector3.Normalize(axes) : Vector3.Zero;
    }
}
