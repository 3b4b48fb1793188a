using System.Numerics;
using Beltshot.Game.Session;
using Beltshot.Game.Levels;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Bot;

/// <summary>
/// A player who does not think: at a human pace it taps any shooter that may be tapped now (the front of a
/// queue column, or a parked one), chosen at random from a seed. How often it loses a level over many seeds
/// tells how hard the level is for someone who has not worked it out.
/// </summary>
public sealed class NaivePlayer(GameScene game, Action<Vector2> click, ulong seed)
{
    /// <summary>The shortest and longest pause between two taps, in seconds of game time.</summary>
    public const float MinPause = 0.25f, MaxPause = 0.75f;

    private readonly LevelRandom random = new(seed);
    private readonly List<Follower> shooters = [];
    private readonly List<Follower> tappable = [];
    private double nextTap = -1;

    public int Taps { get; private set; }

    /// <summary>Whether a shooter in this state may be sent onto the belt by a tap.</summary>
    public static bool IsTappable(FollowerState state, bool frontOfColumn) =>
        state == FollowerState.IN_WAITING || (state == FollowerState.IN_QUEUE && frontOfColumn);

    /// <summary>The index of a tappable shooter of <paramref name="states"/>, chosen at random; -1 when none may be tapped.</summary>
    public static int Choose(IReadOnlyList<(FollowerState State, bool Front)> states, LevelRandom random)
    {
        int count = 0;
        foreach (var s in states)
            if (IsTappable(s.State, s.Front)) count++;
        if (count == 0) return -1;
        int pick = random.Next(count);
        for (int i = 0; i < states.Count; i++)
        {
            if (!IsTappable(states[i].State, states[i].Front)) continue;
            if (pick-- == 0) return i;
        }
        return -1;
    }

    /// <summary>Called once a frame; taps at most one shooter.</summary>
    public void Act()
    {
        if (game.GameManager.FlowState != GameFlowState.IN_GAME || game.GameManager.IsGameOver) return;
        double now = game.Scene.Time.GameTime;
        if (nextTap < 0) nextTap = now + Pause();
        if (now < nextTap) return;
        // A full belt takes nobody: the player waits for the next moment.
        nextTap = now + Pause();
        if (game.Conveyor.AvailableSlots <= 0) return;

        shooters.Clear();
        game.Scene.FindAll(shooters);
        tappable.Clear();
        foreach (Follower f in shooters)
            if (!f.Node.IsDestroyed && IsTappable(f.State, f.canTapToConveyorFromQueue)) tappable.Add(f);
        if (tappable.Count == 0) return;
        Follower pick = tappable[random.Next(tappable.Count)];
        Vector3 screen = game.Camera.WorldToScreenPoint(pick.Node.Position + new Vector3(0f, 0.4f, 0f));
        click(new Vector2(screen.X, screen.Y));
        Taps++;
    }

    private double Pause() => MinPause + (MaxPause - MinPause) * random.NextDouble();
}
