/*
 * Drives PanelCharge.Begin with orders whose send callback is set to succeed or fail, then checks
 * the journal, the active charge and the notices that follow. Begin writes the order to the
 * journal, runs the callback, and keeps or withdraws the entry by its result. From then on the
 * order's own state moves feed the callbacks given to the constructor, so the second test moves
 * orders by hand and reads what was collected.
 */
using Beltshot.Game.Commerce.Payments;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>The charge a payment panel holds: written down before it is sent, taken back when it cannot be, and the notice its states give.</summary>
public class PanelChargeTests
{
    private static Order Charge(string appOrderId) =>
        new(new Purchase("p", 7, 5, 0), PayChannel.PayPal, appOrderId);

    [Fact]
    public void A_charge_that_cannot_be_sent_leaves_the_journal_and_the_panel_as_they_were()
    {
        FunctionDefine define = PayScene.Create().Store.FunctionDefine;
        var charges = new PanelCharge("failed", _ => { }, () => { });
        Order first = Charge("A1");
        // Starts at -1, so the check for 1 also fails if the callback is never run.
        int entriesWhenSent = -1;

        Assert.True(charges.Begin(define, first, () =>
        {
            entriesWhenSent = define.Journal.Entries.Count;
            return true;
        }));
        Assert.Equal(1, entriesWhenSent);
        Assert.Same(first, charges.Active);

        Assert.False(charges.Begin(define, Charge("A2"), () => false));
        Assert.Same(first, charges.Active);
        Assert.Equal("A1", Assert.Single(define.Journal.Entries).AppOrderId);
    }

    [Fact]
    public void Only_the_panels_own_charge_moves_its_notice()
    {
        FunctionDefine define = PayScene.Create().Store.FunctionDefine;
        var notices = new List<string>();
        int changes = 0;
        var charges = new PanelCharge("failed", notices.Add, () => changes++);
        Order earlier = Charge("A1"), unsent = Charge("A2"), now = Charge("A3");
        charges.Begin(define, earlier, () => true);
        charges.Begin(define, unsent, () => false);
        charges.Begin(define, now, () => true);

        // A later charge has replaced earlier, and unsent never went out, so their moves add no
        // notice. The four moves of now add three.
        earlier.MoveTo(OrderState.Failed);
        unsent.MoveTo(OrderState.Failed);
        now.MoveTo(OrderState.OnPage);
        now.MoveTo(OrderState.Pending);
        now.MoveTo(OrderState.Failed);
        now.MoveTo(OrderState.Paid);

        Assert.Equal([PayCenterOrders.PendingNotice, "failed", ""], notices);
        Assert.Equal(1, changes);
    }
}
