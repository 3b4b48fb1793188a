using System.Globalization;
using System.Numerics;
using Beltshot.Game.Session;
using Beltshot.Game.Levels;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Bot;

/// <summary>
/// A person's limits at one skill (0: a first-time player, 1: a practised one).
/// </summary>
/// <param name="ReactionSeconds">How long a shooter must have been tappable (come to the front of its column, or parked) before the player acts on it.</param>
/// <param name="TapInterval">The shortest time between two taps.</param>
/// <param name="Attention">How many of the tappable shooters the player weighs up at one look.</param>
/// <param name="CarelessChance">The chance that a tap goes to any tappable shooter, unthought.</param>
/// <param name="SlotCare">The chance that the player counts the waiting row before sending a queue shooter that may need a slot.</param>
public readonly record struct HumanLimits(double ReactionSeconds, double TapInterval, int Attention, double CarelessChance, double SlotCare)
{
    /// <summary>The skill settings levels are measured at: a beginner, an ordinary player, a good one.</summary>
    public static readonly double[] MeasuredSkills = [0.2, 0.5, 0.8];

    /// <summary>The capable player whose best runs the best-k% figure reads.</summary>
    public const double CapableSkill = 1;

    /// <summary>The limits at <paramref name="skill"/> (0 to 1): quicker, wider, steadier and more careful as it grows.</summary>
    public static HumanLimits ForSkill(double skill)
    {
        double s = Math.Clamp(skill, 0, 1);
        return new HumanLimits(
            ReactionSeconds: 0.75 - 0.4 * s,
            TapInterval: 0.6 - 0.3 * s,
            Attention: 2 + (int)Math.Round(2 * s),
            CarelessChance: 0.02 + 0.25 * (1 - s),
            SlotCare: 0.2 + 0.8 * s);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"reaction {ReactionSeconds:0.00} s, a tap every {TapInterval:0.00} s at most, {Attention} shooters at a look, {CarelessChance:P0} careless taps, counts the waiting row {SlotCare:P0} of the time");
}

/// <summary>One of the model's taps: when it landed and how long its shooter had been tappable by then.</summary>
public readonly record struct HumanTap(double At, double SeenFor);

/// <summary>
/// A player model that plays like a person: it reacts to a shooter only some time after that shooter became
/// tappable, taps no faster than a hand can, weighs up only a few of the tappable shooters at each look (the
/// cubes of their colour it can see in reach, less those already promised to shooters on the belt), sometimes
/// taps without thinking, and looks no further ahead than the board shows: it plans no sequence of moves. How
/// often it counts the waiting row before sending a shooter that may need to park grows with its skill.
/// </summary>
public sealed class HumanPlayer(GameScene game, Action<Vector2> click, HumanLimits limits, ulong seed, Action<HumanTap>? onTap = null)
{
    /// <summary>How soon the player looks again when a look found nothing worth a tap.</summary>
    public const double LookAgainSeconds = 0.1;

    private readonly LevelRandom random = new(seed);
    private readonly ReachableCubes board = new();
    private readonly List<Follower> shooters = [];
    private readonly List<Follower> noticed = [];
    private readonly Dictionary<Follower, double> tappableSince = [];
    private readonly HashSet<Follower> stillTappable = [];
    private double nextLook = -1;

    public HumanLimits Limits => limits;

    public int Taps { get; private set; }

    /// <summary>Called once a frame; taps at most one shooter.</summary>
    public void Act()
    {
        if (game.GameManager.FlowState != GameFlowState.IN_GAME || game.GameManager.IsGameOver) return;
        double now = game.Scene.Time.GameTime;
        shooters.Clear();
        game.Scene.FindAll(shooters);
        NoteTappable(now);
        if (nextLook < 0) nextLook = now;
        if (now < nextLook) return;
        nextLook = now + LookAgainSeconds;
        // A full belt takes nobody, and the player can see that.
        if (game.Conveyor.AvailableSlots <= 0) return;

        noticed.Clear();
        foreach (Follower f in shooters)
            if (tappableSince.TryGetValue(f, out double since) && now - since >= limits.ReactionSeconds) noticed.Add(f);
        if (noticed.Count == 0) return;

        Follower? pick = random.NextDouble() < limits.CarelessChance ? noticed[random.Next(noticed.Count)] : Think();
        if (pick is null) return;
        Vector3 screen = game.Camera.WorldToScreenPoint(pick.Node.Position + new Vector3(0f, 0.4f, 0f));
        click(new Vector2(screen.X, screen.Y));
        Taps++;
        onTap?.Invoke(new HumanTap(now, now - tappableSince[pick]));
        nextLook = now + limits.TapInterval;
    }

    // Keeps, for every shooter that may be tapped now, the moment it became tappable.
    private void NoteTappable(double now)
    {
        stillTappable.Clear();
        foreach (Follower f in shooters)
        {
            if (f.Node.IsDestroyed || !NaivePlayer.IsTappable(f.State, f.canTapToConveyorFromQueue)) continue;
            stillTappable.Add(f);
            tappableSince.TryAdd(f, now);
        }
        if (stillTappable.Count == tappableSince.Count) return;
        foreach (Follower f in tappableSince.Keys.ToArray())
            if (!stillTappable.Contains(f)) tappableSince.Remove(f);
    }

    /// <summary>The best of a few noticed shooters by the cubes of its colour in sight; null to wait.</summary>
    private Follower? Think()
    {
        // The shooters looked at this time: a few of the noticed ones, at random.
        for (int i = 0; i < noticed.Count - 1; i++)
        {
            int j = i + random.Next(noticed.Count - i);
            (noticed[i], noticed[j]) = (noticed[j], noticed[i]);
        }
        int looked = Math.Min(limits.Attention, noticed.Count);
        bool countsSlots = random.NextDouble() < limits.SlotCare;

        board.Count(game.BoardManager);
        int riders = board.CountRiders(shooters);
        int slotsHeld = game.WaitingSlots.CountHeld();
        bool queueSafe = !countsSlots || slotsHeld + riders < game.WaitingSlots.SpawnedSlots.Count;

        Follower? best = null;
        int bestScore = 0;
        for (int i = 0; i < looked; i++)
        {
            Follower f = noticed[i];
            bool parked = f.State == FollowerState.IN_WAITING;
            int open = board.Open(f.ColorIndex);
            if (open <= 0) continue;
            if (!parked && !queueSafe && f.AmmoCount > open) continue;
            int score = Math.Min(f.AmmoCount, open) * 2 + (parked ? 1 : 0);
            if (score > bestScore) (best, bestScore) = (f, score);
        }
        if (best is not null || riders > 0) return best;
        // Nothing in sight and nothing riding: open a column with the looked-at shooter whose colour has most cubes left.
        int most = -1;
        for (int i = 0; i < looked; i++)
        {
            Follower f = noticed[i];
            if (f.State == FollowerState.IN_QUEUE && !queueSafe) continue;
            int left = board.Left(f.ColorIndex);
            if (left > most) (best, most) = (f, left);
        }
        return best;
    }
}
