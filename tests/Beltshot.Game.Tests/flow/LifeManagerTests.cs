/*
 * Checks how LifeManager counts lives, brings them back over time and saves them. The state is a
 * life count and the due time of the next life, both held in a key-value store; a due time of 0
 * means that no countdown is running. StartAt writes that state, sets the manual clock and only
 * then initialises a manager, so Initialize sees them as a restarted game would. Tests then move
 * the clock or change the count, and compare the manager's answers with what was saved.
 */
using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Session;

namespace Beltshot.Game.Tests.Flow;

public class LifeManagerTests
{
    private const long T = ManualClock.T;

    private readonly KeyValueStore store = new();
    private readonly ManualClock clock = new();
    private readonly Scene scene;

    public LifeManagerTests()
    {
        // Exceptions thrown in a component are let through, so a failure inside LifeManager fails
        // the test instead of being caught by the scene.
        scene = new Scene(new SceneServices { Log = new Logger(new MemoryLogSink()), Store = store }) { CatchComponentExceptions = false };
    }

    /// <summary>
    /// Returns a manager that has not been initialised; callers either call Initialize or test what
    /// the first use does without it.
    /// </summary>
    private LifeManager NewLives() => scene.CreateNode("Lives").AddComponent(new LifeManager { Clock = clock.Clock });

    private void Stored(int life, string due)
    {
        store.SetInt(LifeManager.PlayerLifePrefsKey, life);
        store.SetString(LifeManager.NextLifeRecoveryUnixSecondsPrefsKey, due);
    }

    /// <summary>
    /// Formats a time as the store holds it: whole seconds, no exponent, and independent of the
    /// machine's culture.
    /// </summary>
    private static string Seconds(double unix) => unix.ToString("F0", CultureInfo.InvariantCulture);

    private string StoredDue => store.GetString(LifeManager.NextLifeRecoveryUnixSecondsPrefsKey, "(none)");

    /// <summary>
    /// The fallback of -99 lies outside the range that a saved count is cut to, so a missing entry
    /// cannot pass for a real one.
    /// </summary>
    private int StoredLife => store.GetInt(LifeManager.PlayerLifePrefsKey, -99);

    /// <summary>
    /// The store and the clock must be ready before Initialize, which reads both and already counts
    /// the lives that came back in the meantime.
    /// </summary>
    private LifeManager StartAt(long now, int life, string due, int max = 5, float recovery = 300f)
    {
        Stored(life, due);
        clock.UnixSeconds = now;
        LifeManager lives = NewLives();
        lives.Initialize(max, recovery);
        return lives;
    }

    // Lives due at the due time itself and at each full period after it; the due time keeps its phase.
    [Theory]
    [InlineData(1, 650, 4, 900, 250)]
    [InlineData(2, 1020, 5, 0, 0)]
    [InlineData(3, -1, 3, 0, 1)]
    [InlineData(3, 0, 4, 300, 300)]
    [InlineData(0, 299, 1, 300, 1)]
    [InlineData(0, 1199, 4, 1200, 1)]
    [InlineData(0, 1200, 5, 0, 0)]
    public void LivesComeBackOnePerPeriodFromTheDueTime(int life, long readAfter, int expectedLife, long dueAfter, float secondsUntil)
    {
        // Started within one period of the due time: a due time further ahead would be brought back.
        LifeManager lives = StartAt(T - 100, life, Seconds(T));
        Assert.Equal(life, lives.CurrentLife);

        // With 1 life read at T + 650, lives fell due at T, T + 300 and T + 600. That makes 4,
        // with the next due at T + 900, 250 s away.
        clock.UnixSeconds = T + readAfter;

        Assert.Equal(expectedLife, lives.CurrentLife);
        // Reaching the maximum of 5 stops the countdown, which is saved as 0 and not as a time.
        double expectedDue = expectedLife == 5 ? 0 : T + dueAfter;
        Assert.Equal(expectedDue, lives.NextLifeRecoveryUnixSeconds);
        Assert.Equal(secondsUntil, lives.GetSecondsUntilNextLife());
        Assert.Equal(expectedLife == 5, lives.IsLifeFull());
        Assert.Equal(expectedLife, StoredLife);
        Assert.Equal(Seconds(expectedDue), StoredDue);
        // Reading the count is enough to save a recovery, and the change must be flushed at once.
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void LivesThatCameBackWhileTheGameWasClosedAreCountedAtStart()
    {
        // The same times as in the first row above, but the clock has already moved on before
        // Initialize. The saved values are read before any query, so the catching up must have
        // happened during the start.
        LifeManager lives = StartAt(T + 650, 1, Seconds(T));

        Assert.Equal(4, StoredLife);
        Assert.Equal(Seconds(T + 900), StoredDue);
        Assert.Equal(250f, lives.GetSecondsUntilNextLife());
    }

    [Fact]
    public void PayingFromAFullStockStartsTheCountdownAndALaterPaymentKeepsItsDueTime()
    {
        LifeManager lives = StartAt(T, 5, "0");

        Assert.True(lives.TryConsumeLife(1));
        Assert.Equal(4, lives.CurrentLife);
        Assert.Equal(Seconds(T + 300), StoredDue);

        clock.UnixSeconds = T + 100;
        // The stock is no longer full, so the countdown already running keeps its due time;
        // restarting it here would make the player wait until T + 400.
        Assert.True(lives.TryConsumeLife(1));
        Assert.Equal(3, lives.CurrentLife);
        Assert.Equal(Seconds(T + 300), StoredDue);
        Assert.Equal(200f, lives.GetSecondsUntilNextLife());

        clock.UnixSeconds = T + 300;
        Assert.Equal(4, lives.CurrentLife);
        Assert.Equal(Seconds(T + 600), StoredDue);
    }

    [Theory]
    [InlineData(5, 0, true, 4)]
    [InlineData(5, -3, true, 4)]
    [InlineData(5, 5, true, 0)]
    [InlineData(2, 3, false, 2)]
    [InlineData(0, 1, false, 0)]
    public void PayingTakesAtLeastOneLifeAndNeverMoreThanAreLeft(int life, int amount, bool paid, int left)
    {
        LifeManager lives = StartAt(T, life, life < 5 ? Seconds(T + 120) : "0");
        string dueBefore = StoredDue;

        // An amount below 1 is charged as one life. Asking for 3 with 2 left is refused as a
        // whole, without taking the 2.
        Assert.Equal(paid, lives.TryConsumeLife(amount));

        Assert.Equal(left, lives.CurrentLife);
        Assert.Equal(left, StoredLife);
        // The due time changes only when a payment was made from a full stock; in the other rows
        // it must stay exactly as it was.
        Assert.Equal(life < 5 || !paid ? dueBefore : Seconds(T + 300), StoredDue);
    }

    [Theory]
    [InlineData(" 1700000000.75 ", 100.75f, "1700000001")]
    [InlineData("1.7e9", 100f, "1700000000")]
    [InlineData("+1700000000.2", 100.2f, "1700000000")]
    public void AStoredDueTimeWithAFractionOrAnExponentParsesAndIsWrittenBackInWholeSeconds(string stored, float secondsUntil, string written)
    {
        LifeManager lives = StartAt(T - 100, 2, stored);

        // The fraction counts in the running countdown: from T - 100 to T + 0.75 is 100.75 s. Only
        // the saved text is rounded, to 1700000001. Three decimals are compared because a fraction
        // such as .2 has no exact binary form.
        Assert.Equal(secondsUntil, lives.GetSecondsUntilNextLife(), 3);
        Assert.Equal(written, StoredDue);
    }

    // A due time that is not a number of seconds restarts the countdown from now; the count is cut into 0 to max.
    [Theory]
    [InlineData(2, "soon", 2, 300)]
    [InlineData(2, "", 2, 300)]
    [InlineData(2, "NaN", 2, 300)]
    [InlineData(2, "Infinity", 2, 300)]
    [InlineData(2, "-5", 2, 300)]
    [InlineData(9, "12345", 5, -1)]
    [InlineData(-4, "0", 0, 300)]
    public void ADamagedStoreReadsAsAFreshCountdownWithinTheLimits(int storedLife, string storedDue, int life, long dueAfterNow)
    {
        LifeManager lives = StartAt(T, storedLife, storedDue);

        Assert.Equal(life, lives.CurrentLife);
        // In the rows, -1 stands for no countdown: a stored count of 9 is cut to 5, the stock is
        // full and its due time is dropped. A count of -4 becomes 0 and waits a full period.
        string due = dueAfterNow < 0 ? "0" : Seconds(T + dueAfterNow);
        Assert.Equal(due, StoredDue);
        Assert.Equal(life, StoredLife);
    }

    // A due time further ahead than one period (the clock was set back, or the file was damaged) comes back to one period from now.
    [Theory]
    [InlineData(0, 128_849_018_820L, 300)]
    [InlineData(2, 301, 300)]
    [InlineData(2, 300, 300)]
    [InlineData(2, 120, 120)]
    public void ADueTimeBeyondOnePeriodFromNowIsBroughtBackToOnePeriod(int life, long dueAfterNow, float secondsUntil)
    {
        LifeManager lives = StartAt(T, life, Seconds(T + dueAfterNow));

        // 301 s ahead is cut to 300, while 300 and 120 lie within one period and are kept.
        Assert.Equal(secondsUntil, lives.GetSecondsUntilNextLife());
        Assert.Equal(Seconds(T + (long)secondsUntil), StoredDue);

        // Once brought back, the life does come back.
        clock.UnixSeconds = T + (long)secondsUntil;
        Assert.Equal(life + 1, lives.CurrentLife);
    }

    [Fact]
    public void ALongAbsenceBringsEveryLifeBackEvenWhenThePeriodsOverflowACount()
    {
        // Three thousand million one-second periods since the due time: more than an int can count.
        LifeManager lives = StartAt(3_000_000_001, 0, "1", recovery: 1f);

        Assert.Equal(5, lives.CurrentLife);
        Assert.Equal("0", StoredDue);
    }

    [Fact]
    public void AMissingStoreEntryMeansAFullStockAndALoweredMaximumCutsTheCount()
    {
        clock.UnixSeconds = T;
        LifeManager lives = NewLives();
        lives.Initialize(5, 300f);
        Assert.Equal(5, lives.CurrentLife);
        Assert.Equal("0", StoredDue);

        // Initialize may be called again with new limits. The 5 lives are cut to 3, and a recovery
        // time of 0.5 s is raised to the minimum of 1 s, which the next payment then uses.
        lives.Initialize(3, 0.5f);
        Assert.Equal(3, lives.MaxLife);
        Assert.Equal(3, StoredLife);
        Assert.Equal(1f, lives.RecoverySecondsPerLife);
        Assert.True(lives.TryConsumeLife(1));
        Assert.Equal(Seconds(T + 1), StoredDue);

        // A maximum of 0 is raised to 1, so the 2 lives left after the payment are cut to 1.
        lives.Initialize(0, 300f);
        Assert.Equal(1, lives.MaxLife);
        Assert.Equal(1, StoredLife);
    }

    [Fact]
    public void AnyUseBeforeInitialisingSetsUpWithTheDefaults()
    {
        Stored(1, Seconds(T + 50));
        clock.UnixSeconds = T;
        LifeManager lives = NewLives();

        // This query is the first use and must set the manager up from the store before it
        // answers; otherwise the saved 50 s would not be seen.
        Assert.Equal(50f, lives.GetSecondsUntilNextLife());
        Assert.True(lives.IsInitialized);
        Assert.Equal(5, lives.MaxLife);
        Assert.Equal(300f, lives.RecoverySecondsPerLife);
    }

    [Theory]
    [InlineData(1, 2, 3, 60)]
    [InlineData(1, 4, 5, -1)]
    [InlineData(1, int.MaxValue, 5, -1)]
    [InlineData(1, 0, 1, 60)]
    [InlineData(1, -2, 1, 60)]
    public void AddingLivesKeepsARunningCountdownAndFillingStopsIt(int life, int amount, int expected, long dueAfterNow)
    {
        LifeManager lives = StartAt(T, life, Seconds(T + 60));

        // The sum has to be limited without overflowing: 1 + int.MaxValue would wrap to a negative
        // number, but 5 is expected. Zero and negative amounts add nothing, so this call cannot be
        // used to take lives away.
        lives.AddLife(amount);

        Assert.Equal(expected, lives.CurrentLife);
        Assert.Equal(dueAfterNow < 0 ? "0" : Seconds(T + dueAfterNow), StoredDue);
        Assert.False(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(9, 5, -1)]
    [InlineData(5, 5, -1)]
    [InlineData(3, 3, 60)]
    [InlineData(-1, 0, 60)]
    public void SettingTheCountDirectlyClampsItAndKeepsTheRunningCountdown(int value, int expected, long dueAfterNow)
    {
        LifeManager lives = StartAt(T, 2, Seconds(T + 60));

        // Values are cut into 0 to 5. Below the maximum the countdown at T + 60 goes on, even when
        // the count drops to 0; at the maximum it stops.
        lives.SetLifeDirectly(value);

        Assert.Equal(expected, StoredLife);
        Assert.Equal(dueAfterNow < 0 ? "0" : Seconds(T + dueAfterNow), StoredDue);
    }

    [Fact]
    public void SettingTheCountBelowAFullStockStartsACountdownFromNow()
    {
        LifeManager lives = StartAt(T, 5, "0");
        clock.UnixSeconds = T + 40;

        lives.SetLifeDirectly(2);

        // A full stock had no due time to keep, so a new period starts at the moment of the
        // change: T + 40 + 300.
        Assert.Equal(Seconds(T + 340), StoredDue);
    }

    [Fact]
    public void RestoringFillsTheStockAndStopsTheCountdown()
    {
        LifeManager lives = StartAt(T, 1, Seconds(T + 10));

        lives.RestoreFullLife();

        // The saved values are read before any query, so RestoreFullLife itself has to write and
        // flush them.
        Assert.Equal(5, StoredLife);
        Assert.Equal("0", StoredDue);
        Assert.Equal(0f, lives.GetSecondsUntilNextLife());
        Assert.False(store.HasUnsavedChanges);
    }
}
