/*
 * Checks the small helpers around payments: price text, order ids, clocks, random draws, coloured
 * logging and the contact button. The clock and the interval read their time through a delegate
 * over a local variable, so a test moves time by assigning to it and needs no waiting. A scene is
 * built just for the two tests that need a running frame or a button to click.
 */
using System.Text.RegularExpressions;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Platform;
using Beltshot.Engine.UI;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

public class HelperFuncsTests
{
    /// <summary>
    /// Amounts are rounded up to the cent, but a tiny excess is dropped first: 1.001 is a tenth of
    /// a cent over and becomes 1.01, while 1.00001 is a thousandth of a cent over and stays 1.
    /// Trailing zeros are left off, so 2.5 does not read 2.50.
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(2.5, "2.5")]
    [InlineData(1.99, "1.99")]
    [InlineData(1.001, "1.01")]
    [InlineData(1.00001, "1")]
    [InlineData(4.99, "4.99")]
    [InlineData(0.1, "0.1")]
    [InlineData(500, "500")]
    public void Prices_read_as_the_player_expects(double amount, string text) => Assert.Equal(text, HelperFuncs.AutoDoubleCash(amount));

    [Fact]
    public void An_order_id_is_the_date_the_millisecond_stamp_six_random_digits_and_the_user()
    {
        // The month and day are single digits to show that the id does not pad them. The expected
        // stamp counts milliseconds from 1970 to this wall-clock time with no zone offset:
        // 1772841600 seconds to midnight, 32701 more to 09:05:01, then 250 ms.
        var now = new DateTime(2026, 3, 7, 9, 5, 1, 250, DateTimeKind.Local);
        string id = HelperFuncs.GenerateOrderId(12345, now);

        Match m = Regex.Match(id, @"^2026-3-7-(\d{13})-(\d{6})-12345$");
        Assert.True(m.Success, id);
        Assert.Equal(HelperFuncs.GetTimeStamp(now), m.Groups[1].Value);
        Assert.Equal("1772874301250", m.Groups[1].Value);
    }

    [Fact]
    public void The_payment_clock_ignores_bad_bases_and_rounds_halves_to_even()
    {
        double real = 0;
        var clock = new ServerTimeTool(() => real);
        clock.Set(1000);
        // The clock is its base plus the real time since Set: 1000.5 rounds to 1000 and, below,
        // 1001.5 to 1002, the even neighbour each time.
        real = 0.5;
        Assert.Equal(1000, clock.ServerTimeSpanSecondsInt32);
        real = 1.5;
        Assert.Equal(1002, clock.ServerTimeSpanSecondsInt32);

        // Zero and negative bases are refused, and so is 1000, which lies behind the 1001.5 now
        // shown. Had it been taken, the clock would read 1000.
        foreach (double bad in new[] { 0.0, -5.0, 1000.0 }) clock.Set(bad);
        Assert.Equal(1001.5, clock.ServerTimeSpanSeconds);
    }

    [Fact]
    public void An_interval_is_not_due_exactly_on_time_and_rearms_from_the_late_moment()
    {
        double now = 0;
        var interval = new IntervalTime(() => now, 1f);
        now = 1.0;
        Assert.False(interval.IsNextTime);
        // Reading the property changes it: this true answer moves the mark on, which is why 2.0 is
        // not due although it is 2 after the start. 2.26 is more than 1 after 1.25 and is due
        // again.
        now = 1.25;
        Assert.True(interval.IsNextTime);
        now = 2.0;
        Assert.False(interval.IsNextTime);
        now = 2.26;
        Assert.True(interval.IsNextTime);
    }

    [Fact]
    public void Nonces_are_sixteen_characters_of_the_nonce_alphabet()
    {
        string nonce = PayCenterRequest.CreateNoncestr();
        Assert.Matches("^[a-z0-9]{16}$", nonce);
    }

    [Fact]
    public void Random_draws_made_in_the_same_millisecond_follow_no_common_stream()
    {
        // Two games starting at once (or one starting again) must not share a user id, nonces or order ids.
        var streams = new List<string>();
        // A generator seeded afresh from the clock would repeat itself within one millisecond.
        // With 36 characters in 16 places, two equal strings by chance are practically ruled out.
        // The upper limit of GetIntRange is exclusive, so 36 fits the alphabet's indexes 0 to 35.
        for (int i = 0; i < 20; i++)
            streams.Add(string.Concat(Enumerable.Range(0, 16).Select(_ => PayCenterRequest.nonceChars[RandomCenter.GetIntRange(0, 36)])));

        Assert.Equal(streams.Count, streams.Distinct().Count());
        Assert.All(Enumerable.Range(0, 200).Select(_ => RandomCenter.GetIntRange(FunctionDefine.FirstUserId, FunctionDefine.UserIdLimit)),
            id => Assert.InRange(id, FunctionDefine.FirstUserId, FunctionDefine.UserIdLimit - 1));
        Assert.All(Enumerable.Range(0, 200).Select(_ => RandomCenter.GetRandom()), x => Assert.InRange(x, 0f, 1f));
    }

    [Fact]
    public void The_logging_helpers_write_at_their_level_and_colour_their_text()
    {
        var sink = new MemoryLogSink();
        var log = new Logger(sink);
        DebugLog.Log("a", log);
        DebugLog.LogWarning("b", log);
        DebugLog.LogError("c", log);
        foreach (Action<string, Logger?> colour in new Action<string, Logger?>[]
                 { DebugLog.Red, DebugLog.Yellow, DebugLog.Green, DebugLog.Blue, DebugLog.Orange, DebugLog.Purple, DebugLog.Black, DebugLog.Grey })
            colour("x", log);
        // Without a log: the one of the scene whose frame runs.
        PayScene pay = PayScene.Create();
        pay.Do(() => DebugLog.Green("in the frame"));

        // Entries are compared in the order of the calls. The colour helpers all write at Info,
        // whatever the colour, and wrap the text in a lower-case colour tag.
        Assert.Equal([(LogLevel.Info, "a"), (LogLevel.Warning, "b"), (LogLevel.Error, "c"),
            (LogLevel.Info, "<color=red>x</color>"), (LogLevel.Info, "<color=yellow>x</color>"), (LogLevel.Info, "<color=green>x</color>"),
            (LogLevel.Info, "<color=blue>x</color>"), (LogLevel.Info, "<color=orange>x</color>"), (LogLevel.Info, "<color=purple>x</color>"),
            (LogLevel.Info, "<color=black>x</color>"), (LogLevel.Info, "<color=grey>x</color>")],
            sink.Entries.Select(e => (e.Level, e.Message)));
        Assert.True(pay.Logged("<color=green>in the frame</color>"));
    }

    [Fact]
    public void A_contact_button_takes_its_own_button_over_and_a_click_opens_the_support_mail()
    {
        PayScene pay = PayScene.Create();
        UiButton button = null!;
        bool earlierListener = false;
        pay.Do(() =>
        {
            UiCanvas canvas = Ui.Canvas(pay.Scene, "ContactCanvas");
            button = Ui.Button(canvas.Node, "Contact", UiPalette.Primary, UiPalette.PrimaryDepth, "Contact us");
            button.OnClick.AddListener(() => earlierListener = true);
            // The component is added after the listener on purpose: the test can then show that it
            // removes listeners already there and doesn't just add its own.
            button.Node.AddComponent(new ContactUsUI { define = pay.Store.FunctionDefine });
        });

        Assert.True(pay.Click(button));

        // The headless platform records addresses instead of opening them. Single also proves that
        // one click opens one mail.
        string mail = Assert.Single(((HeadlessPlatformServices)pay.Scene.Services.Platform).OpenedUrls);
        Assert.StartsWith("mailto:help@example.com?subject=Contact%20us&body=ID:" + pay.Store.FunctionDefine.userId, mail);
        Assert.False(earlierListener);
    }
}
