/*
 * Checks that ReplyLogText.Of puts (hidden) in place of a reply's url and javascripts values and
 * leaves the other fields readable.
 */
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Payments.Tests.Payments;

public class ReplyLogTextTests
{
    /// <summary>
    /// The second case has escaped quotes inside url and a ] inside a js string, and neither may
    /// end the hidden value early.
    /// </summary>
    [Theory]
    [InlineData("""{"status":1,"data":{"url":"https://pay.example/p?token=abc","order_no":"PC1"}}""",
        """{"status":1,"data":{"url":"(hidden)","order_no":"PC1"}}""")]
    [InlineData("""{"data":{"url" : "https://x/\"q\"", "javascripts":[{"name":"a","js":"YWxlcnQo"}, {"js":"]"}]}}""",
        """{"data":{"url":"(hidden)", "javascripts":"(hidden)"}}""")]
    [InlineData("""{"status":0,"msg":"no such order"}""", """{"status":0,"msg":"no such order"}""")]
    [InlineData("", "")]
    public void The_page_address_and_its_scripts_never_reach_the_log(string body, string logged) =>
        Assert.Equal(logged, ReplyLogText.Of(body));
}
