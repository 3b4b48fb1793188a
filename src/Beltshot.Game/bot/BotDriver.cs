using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Setup;

namespace Beltshot.Game.Bot;

/// <summary>Runs the bot inside the frame, before the shooters look for taps, so its click lands in the same frame.</summary>
public sealed class BotDriver : Behaviour
{
    private LevelBot? bot;
    private NaivePlayer? naive;

    public override int UpdateOrder => -100;

    public int Taps => bot?.Taps ?? naive?.Taps ?? 0;

    public void Drive(GameScene game) => bot = new LevelBot(game, Clicker(game));

    /// <summary>Lets the naive player of <paramref name="seed"/> play instead of the bot.</summary>
    public void DriveNaive(GameScene game, ulong seed) => naive = new NaivePlayer(game, Clicker(game), seed);

    protected override void Update()
    {
        bot?.Act();
        naive?.Act();
    }

    // A quick click: pressed and released within the frame, seen as a press now and a release next frame.
    private static Action<Vector2> Clicker(GameScene game) => point =>
    {
        game.Scene.Input.PressPrimary(point);
        game.Scene.Input.ReleasePrimary(point);
    };
}
