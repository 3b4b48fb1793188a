using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Setup;

namespace Beltshot.Game.Bot;

/// <summary>Runs the bot inside the frame, before the shooters look for taps, so its click lands in the same frame.</summary>
public sealed class BotDriver : Behaviour
{
    private LevelBot? bot;

    public override int UpdateOrder => -100;

    public int Taps => bot?.Taps ?? 0;

    public void Drive(GameScene game) =>
        bot = new LevelBot(game, point =>
        {
            // A quick click: pressed and released within the frame, seen as a press now and a release next frame.
            Vector2 p = point;
            game.Scene.Input.PressPrimary(p);
            game.Scene.Input.ReleasePrimary(p);
        });

    protected override void Update() => bot?.Act();
}
