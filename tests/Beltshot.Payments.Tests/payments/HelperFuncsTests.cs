using System.Text.RegularExpressions;
using Beltshot.Game.Payments;

namespace Beltshot.Payments.Tests.Payments;

public class HelperFuncsTests
{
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
        real = 0.5;
        Assert.Equal(1000, clock.ServerTimeSpanSecondsInt32);
        real = 1.5;
        Assert.Equal(1002, clock.ServerTimeSpanSecondsInt32);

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
    public void Random_centres_made_in_the_same_millisecond_draw_streams_of_their_own()
    {
        // Two games starting at once (or one starting again) must not share a user id, nonces or order ids.
        var streams = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var random = new RandomCenter();
            streams.Add(string.Concat(Enumerable.Range(0, 16).Select(_ => PayCenterRequest.nonceChars[random.GetIntRange(0, 36)])));
        }

        Assert.Equal(streams.Count, streams.Distinct().Count());
        var one = new RandomCenter();
        Assert.All(Enumerable.Range(0, 200).Select(_ => one.GetIntRange(FunctionDefine.FirstUserId, FunctionDefine.UserIdLimit)),
            id => Assert.InRange(id, FunctionDefine.FirstUserId, FunctionDefine.UserIdLimit - 1));
        Assert.All(Enumerable.Range(0, 200).Select(_ => one.GetRandom()), x => Assert.InRange(x, 0f, 1f));
    }
}
