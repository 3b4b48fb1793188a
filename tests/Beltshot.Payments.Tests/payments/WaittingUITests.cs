using Beltshot.Game.Commerce.Payments;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

public class WaittingUITests
{
    [Fact]
    public void A_wait_name_keeps_its_first_cell_and_parent_and_a_later_text_replaces_the_first()
    {
        PayScene pay = PayScene.Create();
        WaittingUI wait = pay.Store.Waiting;
        var first = pay.Scene.CreateNode("Deposit");
        var second = pay.Scene.CreateNode("Page");

        wait.Show("k", first, "Connecting");
        wait.Show("k", second, "");
        // Hiding a name that was never shown leaves the open cell alone.
        wait.Hide("never shown");

        WaittingUI.Cell cell = Assert.Single(wait.Cells);
        Assert.Same(first, cell.Node.Parent);
        Assert.Equal("Waitting_Deposit", cell.Node.Name);
        // The empty second text hides the label, yet text_desc keeps the first text.
        Assert.False(cell.TextVisible);
        Assert.Equal("Connecting", cell.text_desc);
        Assert.True(wait.HasOpenedUI());

        wait.Hide("k");
        Assert.False(wait.HasOpenedUI());
    }
}
