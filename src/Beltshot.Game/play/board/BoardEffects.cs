using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// The board's effects, with no effect on play: a few debris bits in the cube's colour when a cube pops, and on a
/// win a confetti burst and a bounce of the board's plate. Every bit is made when the effects wake and reused from
/// then on (the oldest bit is taken when all are flying), the bounce is made once and played again, and the bits
/// are moved by hand each frame, so an effect never allocates.
/// </summary>
public sealed class BoardEffects : Behaviour
{
    public const int DebrisCount = 96;
    public const int ConfettiCount = 90;

    public int debrisPerPop = 5;
    public float debrisLife = 0.6f;
    public float confettiLife = 2.4f;
    public float gravity = 16f;
    /// <summary>The board's plate, bounced on a win; found as "Table/Board Plate" when unset.</summary>
    public Node? plate;
    public Material? debrisMaterial;
    public Material? confettiMaterial;
    /// <summary>The win's confetti bursts as the level turns won.</summary>
    public IPlayFlow playFlow = null!;
    /// <summary>With reduced motion on the win is a light sprinkle and the plate stays still.</summary>
    public MotionSetting motion = null!;

    private static readonly Color[] confettiColors =
    [
        Color.FromBytes(0xFF, 0x4D, 0x6D), Color.FromBytes(0xFF, 0xC8, 0x2E), Color.FromBytes(0x3D, 0xD6, 0x8C),
        Color.FromBytes(0x3D, 0xA5, 0xF5), Color.FromBytes(0xB5, 0x6C, 0xF0), Color.FromBytes(0xFF, 0xFF, 0xFF),
    ];

    private Bits debris = null!;
    private Bits confetti = null!;
    private uint seed = 0x9E3779B9u;
    private bool wasWon;
    private ReplayableTween? bounce;
    private Vector3 plateRest;
    private Vector3 plateRestScale;

    // The screens' tests' way to the scene's effects; game code is handed them.
    public static BoardEffects? Of(Scene? scene) => scene is null ? null : SceneInstance<BoardEffects>.Of(scene);

    public override int UpdateOrder => 40;

    protected override void Awake()
    {
        SceneInstance<BoardEffects>.TryRegister(this);
        debrisMaterial ??= new Material("Debris", Color.White);
        confettiMaterial ??= new Material("Confetti", Color.White) { Unlit = true };
        debris = new Bits(Node.CreateChild("Debris"), DebrisCount, debrisMaterial);
        confetti = new Bits(Node.CreateChild("Confetti"), ConfettiCount, confettiMaterial);
        plate ??= Scene!.Find("Table/Board Plate");
        if (plate is not null) MakeBounce(Scene!.Tweens, plate);
    }

    protected override void OnDestroy() => SceneInstance<BoardEffects>.Unregister(this);

    /// <summary>Throws the bits of every cube of the board that pops.</summary>
    public void ListenTo(BoardManager board) => board.CubePopped += ThrowBitsOf;

    private void ThrowBitsOf(PixelCube cube) => CubePopped(cube.Node.Position, cube.PixelColor, cube.Node.LossyScale.X);

    /// <summary>Sends a few bits of a popped cube's colour flying from where it stood.</summary>
    public void CubePopped(Vector3 position, Color color, float cubeSize)
    {
        float size = Math.Clamp(cubeSize * 0.32f, 0.04f, 0.14f);
        for (int i = 0; i < debrisPerPop; i++)
        {
            float angle = (i + Random01() * 0.6f) * MathF.Tau / debrisPerPop;
            float out_ = 1.2f + 1.6f * Random01();
            var velocity = new Vector3(MathF.Cos(angle) * out_, 3.2f + 2.2f * Random01(), MathF.Sin(angle) * out_);
            debris.Spawn(position, velocity, new Vector3(size), color, debrisLife * (0.8f + 0.4f * Random01()), SpinRandom(540f));
        }
    }

    /// <summary>How many confetti bits a win throws with reduced motion on: a light sprinkle.</summary>
    public const int CalmConfettiCount = 30;

    /// <summary>
    /// The win: confetti bursts up from the board and the plate bounces; with reduced motion on, a third of the
    /// confetti rises gently and the plate stays still.
    /// </summary>
    public void Celebrate()
    {
        bool calm = motion.IsReduced;
        int count = calm ? CalmConfettiCount : ConfettiCount;
        float lift = calm ? 0.55f : 1f;
        for (int i = 0; i < count; i++)
        {
            float angle = Random01() * MathF.Tau;
            float out_ = (1.5f + 4f * Random01()) * lift;
            var from = new Vector3((Random01() - 0.5f) * 5f, 0.4f, (Random01() - 0.5f) * 5f);
            var velocity = new Vector3(MathF.Cos(angle) * out_, (9f + 6f * Random01()) * lift, MathF.Sin(angle) * out_);
            Color color = confettiColors[i % confettiColors.Length];
            confetti.Spawn(from, velocity, new Vector3(0.2f, 0.02f, 0.13f), color, confettiLife * (0.75f + 0.5f * Random01()), SpinRandom(720f));
        }
        if (!calm && bounce is not null && plate is { IsDestroyed: false } p)
        {
            p.LocalPosition = plateRest;
            p.LocalScale = plateRestScale;
            bounce.Play(p);
        }
    }

    /// <summary>How many debris and confetti bits are flying.</summary>
    public (int Debris, int Confetti) Flying => (debris.Flying, confetti.Flying);

    protected override void Update()
    {
        bool won = playFlow.IsWon;
        if (won && !wasWon) Celebrate();
        wasWon = won;
        float dt = Time.DeltaTime;
        debris.Step(dt, gravity, drag: 0f, floorY: 0.02f);
        // Confetti falls slowly and flutters: a strong drag on a lighter pull.
        confetti.Step(dt, gravity * 0.55f, drag: 1.6f, floorY: float.NegativeInfinity);
    }

    private void MakeBounce(TweenManager tweens, Node target)
    {
        plateRest = target.LocalPosition;
        plateRestScale = target.LocalScale;
        Vector3 wide = new(plateRestScale.X * 1.05f, plateRestScale.Y, plateRestScale.Z * 1.05f);
        Sequence sequence = tweens.Sequence()
            .Append(tweens.TweenVector3(() => target.LocalPosition, v => target.LocalPosition = v, plateRest + new Vector3(0f, 0.35f, 0f), 0.14f).SetEase(Ease.OutQuad))
            .Join(tweens.TweenVector3(() => target.LocalScale, v => target.LocalScale = v, wide, 0.14f).SetEase(Ease.OutQuad))
            .Append(tweens.TweenVector3(() => target.LocalPosition, v => target.LocalPosition = v, plateRest, 0.5f).SetEase(Ease.OutBounce))
            .Join(tweens.TweenVector3(() => target.LocalScale, v => target.LocalScale = v, plateRestScale, 0.5f).SetEase(Ease.OutBack));
        bounce = new ReplayableTween(sequence, onComplete: () =>
        {
            target.LocalPosition = plateRest;
            target.LocalScale = plateRestScale;
        });
        bounce.Shelve();
    }

    private Vector3 SpinRandom(float most) => new((Random01() - 0.5f) * most, (Random01() - 0.5f) * most, (Random01() - 0.5f) * most);

    // A small xorshift: the same bits fly the same way every run, and nothing is made.
    private float Random01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    /// <summary>A fixed set of bits, moved by hand; a spawn takes a resting bit, else the oldest.</summary>
    private sealed class Bits
    {
        private readonly Node[] nodes;
        private readonly MeshRenderer[] renderers;
        private readonly Vector3[] position;
        private readonly Vector3[] velocity;
        private readonly Vector3[] euler;
        private readonly Vector3[] spin;
        private readonly Vector3[] size;
        private readonly float[] age;
        private readonly float[] life;
        private int next;

        public Bits(Node root, int count, Material material)
        {
            nodes = new Node[count];
            renderers = new MeshRenderer[count];
            position = new Vector3[count];
            velocity = new Vector3[count];
            euler = new Vector3[count];
            spin = new Vector3[count];
            size = new Vector3[count];
            age = new float[count];
            life = new float[count];
            for (int i = 0; i < count; i++)
            {
                Node node = root.CreateChild("Bit");
                var renderer = node.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Cube;
                renderer.Material = material;
                node.SetActive(false);
                nodes[i] = node;
                renderers[i] = renderer;
            }
        }

        public int Flying { get; private set; }

        public void Spawn(Vector3 at, Vector3 v, Vector3 s, Color color, float seconds, Vector3 turn)
        {
            int i = next;
            next = (next + 1) % nodes.Length;
            if (!nodes[i].ActiveSelf) Flying++;
            position[i] = at;
            velocity[i] = v;
            euler[i] = Vector3.Zero;
            spin[i] = turn;
            size[i] = s;
            age[i] = 0f;
            life[i] = Math.Max(seconds, 0.05f);
            renderers[i].SetColor(color);
            nodes[i].Position = at;
            nodes[i].LocalScale = s;
            nodes[i].SetActive(true);
        }

        public void Step(float dt, float gravity, float drag, float floorY)
        {
            if (Flying == 0) return;
            float keep = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
            for (int i = 0; i < nodes.Length; i++)
            {
                Node node = nodes[i];
                if (!node.ActiveSelf) continue;
                age[i] += dt;
                if (age[i] >= life[i])
                {
                    node.SetActive(false);
                    Flying--;
                    continue;
                }
                Vector3 v = velocity[i];
                v.Y -= gravity * dt;
                v.X *= keep;
                v.Z *= keep;
                if (drag > 0f) v.Y = Math.Max(v.Y, -2.2f);
                Vector3 p = position[i] + v * dt;
                // Debris lands and skids on the board.
                if (p.Y < floorY)
                {
                    p.Y = floorY;
                    v.Y = -v.Y * 0.35f;
                    v.X *= 0.6f;
                    v.Z *= 0.6f;
                }
                position[i] = p;
                velocity[i] = v;
                euler[i] += spin[i] * dt;
                float left = 1f - age[i] / life[i];
                float shrink = left < 0.35f ? left / 0.35f : 1f;
                node.Position = p;
                node.LocalEulerAngles = euler[i];
                node.LocalScale = size[i] * shrink;
            }
        }
    }
}
