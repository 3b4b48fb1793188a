/*
 * Checks how the resource bar grants coins and shows the life timer.
 * PlayCoinFlyAnimationAndAddCoins raises the balance at once, keeps the old figure on the counter
 * while the coin sprites fly, then counts up and calls the completion. The tests step through that
 * sequence with game.Run, or break into it by hiding the bar, destroying the interface or making a
 * second grant.
 */
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The coin fly, the count-up and the life timer of the resource bar in the game's own scene.</summary>
public sealed class ResourcePanelTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test may change the bar's
    /// fields without touching the next one.
    /// </summary>
    private readonly InterfaceGame game = new();

    private ResourcePanel Bar => game.UI.ResourcePanel!;

    [Fact]
    public void AGrantIsCreditedAtOnceAndItsFiveCoinsLand084SecondsAfterTheCallThenTheCounterCountsUp()
    {
        game.Run(0.5f);
        Assert.Equal(5, Bar.flyCoinObjects.Count);
        int before = game.Coins;
        bool done = false;
        game.Do(() => Bar.PlayCoinFlyAnimationAndAddCoins(120, () => done = true));
        Assert.Equal(before + 120, game.Coins);
        Assert.True(Bar.IsCoinFlyAnimating);
        Assert.All(Bar.flyCoinObjects, c => Assert.True(c!.Node.ActiveSelf));

        // The counter holds the balance without the coins in flight until they land.
        game.Run(0.80f);
        Assert.True(Bar.IsCoinFlyAnimating);
        Assert.Equal(before.ToString(), Bar.coinText!.Text);
        // 0.80 + 0.07 = 0.87 s, just past the landing at 0.84 s. The sprites are gone, but the
        // completion still waits for the count-up, which must be over by 0.87 + 0.37 = 1.24 s.
        game.Run(0.07f);
        Assert.False(Bar.IsCoinFlyAnimating);
        Assert.All(Bar.flyCoinObjects, c => Assert.False(c!.Node.ActiveSelf));
        Assert.False(done);
        game.Run(0.37f);
        Assert.True(done);
        Assert.Equal((before + 120).ToString(), Bar.coinText!.Text);
    }

    [Theory]
    [InlineData(false, 0)]    // a player's build: F3 then C grants nothing
    [InlineData(true, 1000)]  // a developer build's keys (its host turns them on with the overlay)
    public void TheCoinKeyGrantsOnlyWhileTheHostTurnsOnTheDeveloperKeys(bool developerKeys, int granted)
    {
        game.Run(0.5f);
        int before = game.Coins;
        // Both rows press the same keys; this flag alone decides between 1000 coins and none.
        game.Scene.Debug.DeveloperKeys = developerKeys;
        game.Host.PressKey(Beltshot.Engine.Input.Key.F3);
        game.Host.PressKey(Beltshot.Engine.Input.Key.C);
        game.Run(2f);
        Assert.Equal(before + granted, game.Coins);
    }

    [Fact]
    public void NothingToGrantReportsAtOnce()
    {
        int before = game.Coins;
        bool done = false;
        game.Do(() => Bar.PlayCoinFlyAnimationAndAddCoins(0, () => done = true));
        // No time has run since the call, so the completion must have been called inside it.
        Assert.True(done);
        Assert.False(Bar.IsCoinFlyAnimating);
        Assert.Equal(before, game.Coins);
    }

    public static TheoryData<string> Stops => ["hide", "destroy"];

    [Theory]
    [MemberData(nameof(Stops))]
    public void CoinsInFlightAreCreditedAndTheWaitingCompletionRunsWhenTheBarIsHiddenOrDestroyed(string stop)
    {
        game.Run(0.5f);
        int before = game.Coins;
        bool done = false;
        game.Do(() => Bar.PlayCoinFlyAnimationAndAddCoins(75, () => done = true));
        // 0.3 s is well short of the 0.84 s landing, so the stop hits the coins in flight.
        game.Run(0.3f);
        // Hidden by the next screen, or the scene ends as the window closes (the interface goes first).
        if (stop == "hide") game.Do(Bar.Hide);
        else game.Do(() =>
        {
            game.Scene.Find("Interface")!.Destroy();
            game.Scene.FlushDestroyed();
        });
        // No time runs between the stop and this check, so the hide or the teardown itself must
        // call the completion.
        Assert.True(done);
        Assert.Equal(before + 75, game.Coins);
        game.Run(1f);
        // The balance is read again a second later to catch coins credited a second time when they
        // would have landed.
        Assert.Equal(before + 75, game.Coins);
    }

    [Fact]
    public void ACountUpReplacedByANewerOneStillReportsItsCompletion()
    {
        game.Run(0.5f);
        // Stretched to 2 s so that the first count-up, which starts at about 0.84 s, is still
        // running when the second grant comes at 0.9 s.
        Bar.coinTextTweenDuration = 2f;
        int before = game.Coins;
        bool first = false, second = false;
        game.Do(() => Bar.PlayCoinFlyAnimationAndAddCoins(100, () => first = true));
        game.Run(0.9f);
        Assert.False(first);
        // A purchase lands while the reward still counts up (no sprites: credited at once, with its own count-up).
        Bar.flyCoinObjects.Clear();
        game.Do(() => Bar.PlayCoinFlyAnimationAndAddCoins(30, () => second = true));
        // The first completion runs as its count-up is replaced, while the second waits out its
        // own 2 s, which the 2.1 s run covers. Both grants stay credited: 100 + 30 = 130.
        Assert.True(first);
        Assert.False(second);
        game.Run(2.1f);
        Assert.True(second);
        Assert.Equal(before + 130, game.Coins);
    }

    /// <summary>
    /// A whole 60 s stays 01:00, while 299.2 s rounds up to 300 s and reads 05:00. Zero and
    /// negative times both read 00:00.
    /// </summary>
    [Theory]
    [InlineData(59.01f, "01:00")]
    [InlineData(60f, "01:00")]
    [InlineData(61f, "01:01")]
    [InlineData(299.2f, "05:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void TheLifeTimerRoundsUpToWholeSecondsWithUncappedMinutes(float seconds, string text)
    {
        Bar.SetLifeTimer(seconds, isLifeFull: false);
        Assert.Equal(text, Bar.lifeTimerText!.Text);
    }

    [Fact]
    public void FullLivesShowMaxAndTheCoinOnlyBarIgnoresTapsOnTheLifeBar()
    {
        // The full flag wins over the 12 s passed with it.
        Bar.SetLifeTimer(12f, isLifeFull: true);
        Assert.Equal("MAX", Bar.lifeTimerText!.Text);
        game.Do(() => Bar.Show(ResourcePanelDisplayMode.CoinOnly));
        game.Run(0.5f);
        // Being transparent does not by itself stop presses, so the life bar's button is checked
        // too, while the coin button must go on working.
        Assert.Equal(0f, Bar.lifeBar!.Alpha);
        Assert.False(game.IsPressable(Bar.moreLifeButton!));
        Assert.True(game.IsPressable(Bar.moreCoinsButton!));
    }
}
