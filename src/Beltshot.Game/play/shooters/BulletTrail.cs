using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// A bullet's look: its body and a short trail of fading, shrinking beads along the way it came, all in its
/// shooter's colour. The beads are children of the bullet (they sleep and wake with it) placed each frame from a
/// ring of its last positions, so a bullet fired again from the pool starts with no trail behind it.
/// </summary>
public sealed class BulletTrail : Behaviour
{
    public const string BeadPrefix = "Trail ";

    /// <summary>Frames of history between two beads.</summary>
    public int framesPerBead = 2;

    public MeshRenderer? bodyRenderer;

    private Node[] beads = [];
    private MeshRenderer?[] beadRenderers = [];
    private Vector3[] history = [];
    private int head;
    private int filled;

    /// <summary>After the bullet's own flight.</summary>
    public override int UpdateOrder => 11;

    /// <summary>
    /// Takes the beads (made with the bullet, so a bullet cloned asleep for the pool makes nothing when it first wakes
    /// at a shot) and readies their renderers and the ring of positions.
    /// </summary>
    public void SetBeads(Node[] beadNodes)
    {
        beads = beadNodes;
        beadRenderers = new MeshRenderer?[beads.Length];
        for (int i = 0; i < beads.Length; i++) beadRenderers[i] = beads[i].GetComponent<MeshRenderer>();
        history = new Vector3[Math.Max(1, beads.Length * Math.Max(1, framesPerBead) + 1)];
    }

    protected override void OnEnable() => ResetAt(Node.Position);

    /// <summary>Colours the bullet and its beads: the body a little lighter than the shooter, so it glows.</summary>
    public void SetColor(Color color)
    {
        bodyRenderer?.SetColor(ShooterLook.Lerp(color, Color.White, 0.25f));
        for (int i = 0; i < beadRenderers.Length; i++)
        {
            float fade = 1f - (i + 1f) / (beadRenderers.Length + 1f);
            beadRenderers[i]?.SetColor(new Color(color.R, color.G, color.B, 0.75f * fade + 0.1f));
        }
    }

    /// <summary>No trail behind the bullet: every bead sits on it.</summary>
    public void ResetAt(Vector3 position)
    {
        for (int i = 0; i < history.Length; i++) history[i] = position;
        head = 0;
        filled = 1;
        PlaceBeads();
    }

    protected override void LateUpdate()
    {
        head = (head + 1) % history.Length;
        history[head] = Node.Position;
        if (filled < history.Length) filled++;
        PlaceBeads();
    }

    private void PlaceBeads()
    {
        int step = Math.Max(1, framesPerBead);
        for (int i = 0; i < beads.Length; i++)
        {
            int back = Math.Min((i + 1) * step, filled - 1);
            int index = ((head - back) % history.Length + history.Length) % history.Length;
            beads[i].Position = history[index];
        }
    }
}
