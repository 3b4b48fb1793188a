/*
 * Checks the naive player's choice of shooter, the repeatability of the difficulty measure built
 * on played games, and the interval given with its rates. The choice is tested on bare lists of
 * states without a scene, the measure by playing a real level, and the interval against fixed
 * figures.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Setup;

namespace Beltshot.Game.Tests.Bot;

public class NaivePlayerTests
{
    private const FollowerState Queue = FollowerState.IN_QUEUE, Parked = FollowerState.IN_WAITING, Riding = FollowerState.IN_CONVEYOR;

    /// <summary>
    /// Each pair is a shooter's state and a flag that, for a queued shooter, tells whether it
    /// stands at the front. The rows hold no expected answer; the test asks IsTappable for it, so
    /// they only have to cover the different mixtures.
    /// </summary>
    public static TheoryData<string, (FollowerState, bool)[]> States => new()
    {
        { "nobody", [] },
        { "only shooters behind the front", [(Queue, false), (Queue, false)] },
        { "riders and shooters on their way", [(Riding, false), (FollowerState.TRANSFER_QUEUE_TO_CONVEYOR, true), (FollowerState.TRANSFER_CONVEYOR_TO_WAITING, false)] },
        { "one front shooter among the rest", [(Queue, false), (Riding, false), (Queue, true), (Queue, false)] },
        { "parked shooters only", [(Parked, false), (Parked, true)] },
        { "fronts, parked and riders", [(Queue, true), (Parked, false), (Riding, true), (Queue, true), (Queue, false), (Parked, false)] },
        { "a released shooter", [(FollowerState.RELEASE, true), (Queue, true)] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void ChoosesOnlyAShooterThatMayBeTappedNow(string _, (FollowerState, bool)[] states)
    {
        bool any = Array.Exists(states, s => NaivePlayer.IsTappable(s.Item1, s.Item2));
        // Collects the distinct picks over all 50 seeds. Its size must equal the number of
        // tappable shooters, so a choice that favours the first one and never reaches the others
        // fails.
        var chosen = new HashSet<int>();
        for (ulong seed = 0; seed < 50; seed++)
        {
            int pick = NaivePlayer.Choose(states, new LevelRandom(seed));
            if (!any)
            {
                // With nobody to tap the answer is -1 for every seed, not an index that the caller
                // would then use.
                Assert.Equal(-1, pick);
                continue;
            }
            Assert.InRange(pick, 0, states.Length - 1);
            Assert.True(NaivePlayer.IsTappable(states[pick].Item1, states[pick].Item2), $"picked {states[pick]}");
            chosen.Add(pick);
        }
        // Over many seeds every tappable shooter gets its turn.
        Assert.Equal(states.Count(s => NaivePlayer.IsTappable(s.Item1, s.Item2)), chosen.Count);
    }

    [Fact]
    public void TheSameSeedGivesTheSameMeasure()
    {
        // Red cubes round a blue centre, with a shooter of a third colour that only takes a slot.
        string level = LevelPlayTests.RingLevel(LevelPlayTests.Red, LevelPlayTests.Blue,
            $"{LevelPlayTests.Shooter("#00FF00FF", 3)},{LevelPlayTests.Shooter(LevelPlayTests.Red, 8)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 1)}");
        // Builds fresh services on each call, so that games running at the same time do not share
        // a registry or a log.
        SceneServices Services(int n)
        {
            var resources = new ResourceRegistry();
            resources.RegisterText($"levels/{n}", level);
            return new SceneServices { Log = new Logger(), Resources = resources };
        }

        // Played one game at a time and then three at once: how the games are spread does not change the figures.
        // (Few jobs: the other test classes are running beside this one.)
        LevelDifficulty first = DifficultyMeasure.Measure([1], Services, seeds: 6, baseSeed: 7, jobs: 1)[0];
        LevelDifficulty again = DifficultyMeasure.Measure([1], Services, seeds: 6, baseSeed: 7, jobs: 3)[0];

        // Compares the whole result, so every figure that takes part in its equality must match,
        // not just the win rate.
        Assert.Equal(first, again);
        Assert.Equal(6, first.Games);
        Assert.True(first.MeanTaps > 0);
    }

    /// <summary>
    /// With z = 1.96, 0 hits of 10 give an upper end of 3.8416 / 13.8416 = 0.2775, and 10 of 10
    /// mirror it at 0.7225. No games at all give the full range 0 to 1 instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void TheIntervalIsWilsons(int hits, int n, double low, double high)
    {
        var (lo, hi) = DifficultyMeasure.Wilson(hits, n);
        Assert.Equal(low, lo, 3);
        Assert.Equal(high, hi, 3);
    }
}
