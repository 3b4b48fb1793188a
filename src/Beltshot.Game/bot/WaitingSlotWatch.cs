using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Bot;

/// <summary>Counts the taken waiting slots at the end of every frame and keeps the most seen.</summary>
public sealed class WaitingSlotWatch : Behaviour
{
    public WaitingSlotsManager? slots;

    // After the shooters, bullets and board have had their frame.
    public override int UpdateOrder => 1000;

    public int MostHeld { get; private set; }

    protected override void Update()
    {
        if (slots is null) return;
        int held = slots.CountHeld();
        if (held > MostHeld) MostHeld = held;
    }
}
