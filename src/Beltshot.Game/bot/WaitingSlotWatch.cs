using Beltshot.Engine.Scenes;
using Beltshot.Game.Shooters;

namespace Beltshot.Game.Bot;

/// <summary>Counts the taken waiting slots at the end of every frame and keeps the most seen.</summary>
public sealed class WaitingSlotWatch : Behaviour
{
    public WaitingSlotsManager? slots;

    // After the shooters, bullets and board have had their frame.
    public override int UpdateOrder => 1000;

    public int MostHeld { get; private set; }

    /// <summary>The waiting slots taken now.</summary>
    public static int Held(WaitingSlotsManager slots)
    {
        IReadOnlyList<WaitingSlot> row = slots.SpawnedSlots;
        int held = 0;
        for (int i = 0; i < row.Count; i++)
            if (row[i] is { IsDestroyed: false, IsOccupied: true }) held++;
        return held;
    }

    protected override void Update()
    {
        if (slots is null) return;
        int held = Held(slots);
        if (held > MostHeld) MostHeld = held;
    }
}
