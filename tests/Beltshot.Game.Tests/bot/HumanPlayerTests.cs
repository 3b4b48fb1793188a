/*
 * Checks that the simulated human player keeps to its own limits while it plays a whole level
 * through BotRunner. The seat reports each tap to a list as the game runs, and the spacing and
 * reaction times are then read from that list. A last test compares the limits at both ends of the
 * skill range.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Tests.Setup;

namespace Beltshot.Game.Tests.Bot;

public class HumanPlayerTests
{
    // A ring of eight red cubes round a blue one, in nine one-shot shooters: nine taps at the least.
    private static SceneServices Services()
    {
        var shooters = string.Join(",", Enumerable.Repeat(LevelPlayTests.Shooter(LevelPlayTests.Red, 1), 8).Append(LevelPlayTests.Shooter(LevelPlayTests.Blue, 1)));
        var resources = new ResourceRegistry();
        resources.RegisterText("levels/1", LevelPlayTests.RingLevel(LevelPlayTests.Red, LevelPlayTests.Blue, shooters, columns: 3));
        return new SceneServices { Log = new Logger(), Resources = resources };
    }

    public static TheoryData<double, ulong> Seats()
    {
        // Three skills times three seeds give nine games, covering both ends of the range and its
        // middle.
        var seats = new TheoryData<double, ulong>();
        foreach (double skill in new[] { 0, 0.5, 1 })
        foreach (ulong seed in new ulong[] { 1, 2, 3 })
            seats.Add(skill, seed);
        return seats;
    }

    [Theory]
    [MemberData(nameof(Seats))]
    public void NoTwoTapsAreCloserThanTheTapLimitAndNoneComesBeforeTheReaction(double skill, ulong seed)
    {
        HumanLimits limits = HumanLimits.ForSkill(skill);
        var taps = new List<HumanTap>();

        BotResult result = BotRunner.PlayLevel(1, Services(), frameSeconds: DifficultyMeasure.MeasureFrameSeconds,
            human: new HumanSeat(limits, seed, taps.Add));

        // Fewer than nine taps could not clear the level, and would leave the loops below with
        // little to check.
        Assert.True(taps.Count >= 9, $"{taps.Count} taps");
        Assert.Equal(result.Taps, taps.Count);
        // Starts at 1 because each tap is measured against the one before it; the 1e-9 absorbs
        // rounding in the subtraction.
        for (int i = 1; i < taps.Count; i++)
            Assert.True(taps[i].At - taps[i - 1].At >= limits.TapInterval - 1e-9, $"taps {i - 1} and {i}: {taps[i].At - taps[i - 1].At:0.000} s apart, under {limits.TapInterval} s");
        foreach (HumanTap tap in taps)
            Assert.True(tap.SeenFor >= limits.ReactionSeconds - 1e-9, $"a shooter tapped {tap.SeenFor:0.000} s after it could be, under {limits.ReactionSeconds} s");
    }

    [Fact]
    public void MoreSkillMeansQuickerSteadierAndWiderLimits()
    {
        HumanLimits low = HumanLimits.ForSkill(0), high = HumanLimits.ForSkill(1);
        Assert.True(high.ReactionSeconds < low.ReactionSeconds && high.TapInterval < low.TapInterval);
        Assert.True(high.Attention > low.Attention && high.CarelessChance < low.CarelessChance && high.SlotCare > low.SlotCare);
        // Skill is capped at 1, so 7 gives the same limits as 1.
        Assert.Equal(HumanLimits.ForSkill(1), HumanLimits.ForSkill(7));
    }
}
