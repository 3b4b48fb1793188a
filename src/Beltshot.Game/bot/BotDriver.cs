using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Setup;

namespace Beltshot.Game.Bot;

/// <summary>Runs the bot inside the frame, before the shooters look for taps, so its click lands in the same frame.</summary>
public sealed class BotDriver : Behaviour
{
    private LevelBot? bot;
    private InterfaceBot? buttons;
    private NaivePlayer? naive;
    private HumanPlayer? human;

    public override int UpdateOrder => -100;

    public int Taps => bot?.Taps ?? naive?.Taps ?? human?.Taps ?? 0;

    /// <param name="pressButtons">Also press the interface's buttons between levels (home, next level, retry).</param>
    public void Drive(GameScene game, bool pressButtons = true)
    {
        bot = new LevelBot(game, Clicker(game));
        buttons = pressButtons ? ButtonPresser(game) : null;
    }

    /// <summary>Lets the naive player of <paramref name="seed"/> play instead of the bot.</summary>
    public void DriveNaive(GameScene game, ulong seed, bool pressButtons = false)
    {
        naive = new NaivePlayer(game, Clicker(game), seed);
        buttons = pressButtons ? ButtonPresser(game) : null;
    }

    /// <summary>Lets the player model play instead of the bot, with a person's limits at one skill.</summary>
    public void DriveHuman(GameScene game, HumanSeat seat, bool pressButtons = false)
    {
        human = new HumanPlayer(game, Clicker(game), seat.Limits, seat.Seed, seat.OnTap);
        buttons = pressButtons ? ButtonPresser(game) : null;
    }

    private Vector2? pendingRelease;

    protected override void Update()
    {
        if (pendingRelease is { } release && Scene is { } scene)
        {
            pendingRelease = null;
            scene.Input.ReleasePrimary(release);
            return;
        }
        buttons?.Act();
        bot?.Act();
        naive?.Act();
        human?.Act();
    }

    // A quick click: pressed and released within the frame, seen as a press now and a release next frame.
    private static Action<Vector2> Clicker(GameScene game) => point =>
    {
        game.Scene.Input.PressPrimary(point);
        game.Scene.Input.ReleasePrimary(point);
    };

    // A button takes a click whose press and release both land on it: pressed in one frame, released at the same
    // place in the next (a window's own pointer position is read in between).
    private InterfaceBot ButtonPresser(GameScene game) => new(game, point =>
    {
        game.Scene.Input.PressPrimary(point);
        pendingRelease = point;
    });
}
