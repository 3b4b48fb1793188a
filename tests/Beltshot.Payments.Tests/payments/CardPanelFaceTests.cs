using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Input;
using Beltshot.Engine.Net;
using Beltshot.Engine.UI;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.UI;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>The card panel's face as a desktop player meets it: its keys, its labels and its place on the screen.</summary>
public class CardPanelFaceTests
{
    private const string FirstPack = "com.glintwave.coins.2000";

    /// <summary>The shop, the deposit panel for the first pack, and its Card button: the card panel open over the shop.</summary>
    private static PayScene OpenCardPanel(int width = PayScene.ScreenWidth, int height = PayScene.ScreenHeight, ScriptedHttpService? http = null)
    {
        PayScene pay = PayScene.Create(http: http, withGame: true);
        pay.Scene.Rendering.Screen.Width = width;
        pay.Scene.Rendering.Screen.Height = height;
        pay.Run(2);
        pay.Do(() => pay.Game!.UI.ShowShopPanel());
        pay.Buy(FirstPack);
        pay.Press(PayChannel.Card);
        Assert.True(pay.RunUntil(() => pay.Store.CreditCard.IsVisible && pay.Game!.UI.ShopPanel!.IsVisible, 120));
        pay.Run(30);
        return pay;
    }

    private static void Key(PayScene pay, Key key, bool shift = false)
    {
        if (shift) pay.Scene.Input.PressKey(Beltshot.Engine.Input.Key.LeftShift);
        pay.Scene.Input.PressKey(key);
        pay.Step();
        pay.Scene.Input.ReleaseKey(key);
        if (shift) pay.Scene.Input.ReleaseKey(Beltshot.Engine.Input.Key.LeftShift);
        pay.Step();
    }

    private static int Focused(PayScene pay)
    {
        IReadOnlyList<CreditCardPanelView.FieldView> fields = pay.Store.CardView.Fields;
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].Input.IsFocused) return i;
        return -1;
    }

    [Fact]
    public void Tab_and_shift_tab_go_round_the_fields_and_enter_confirms_once_all_six_pass()
    {
        var http = new ScriptedHttpService().Stall("payments/credit_card");
        PayScene pay = OpenCardPanel(http: http);
        IReadOnlyList<CreditCardPanelView.FieldView> fields = pay.Store.CardView.Fields;
        string[] entries = ["4111111111111111", "12" + (DateTime.Now.Year + 2 - 2000), "123", "Ada", "Lovelace", "ada@example.com"];

        // From no field, Tab takes the first; each entry typed, Tab goes on to the next.
        for (int i = 0; i < entries.Length; i++)
        {
            Key(pay, Beltshot.Engine.Input.Key.Tab);
            Assert.Equal(i, Focused(pay));
            pay.Scene.Input.TypeText(entries[i]);
            pay.Step();
        }
        Key(pay, Beltshot.Engine.Input.Key.Tab);
        Assert.Equal(0, Focused(pay));
        Key(pay, Beltshot.Engine.Input.Key.Tab, shift: true);
        Assert.Equal(fields.Count - 1, Focused(pay));
        Key(pay, Beltshot.Engine.Input.Key.Tab, shift: true);
        Assert.Equal(fields.Count - 2, Focused(pay));
        Assert.Equal(["4111 1111 1111 1111", entries[1][..2] + "/" + entries[1][2..], "123", "Ada", "Lovelace", "ada@example.com"],
            fields.Select(f => f.Field.Text));

        Assert.Empty(http.Requests);
        Key(pay, Beltshot.Engine.Input.Key.Enter);
        Assert.Single(http.Requests);
        // A second Enter while the charge is under way sends nothing more.
        Key(pay, Beltshot.Engine.Input.Key.Enter);
        Assert.Single(http.Requests);
    }

    [Fact]
    public void Enter_with_a_field_that_does_not_pass_sends_nothing()
    {
        var http = new ScriptedHttpService().Stall("payments/credit_card");
        PayScene pay = OpenCardPanel(http: http);
        Key(pay, Beltshot.Engine.Input.Key.Tab);
        pay.Scene.Input.TypeText("41111111111111111");
        pay.Step();
        Key(pay, Beltshot.Engine.Input.Key.Enter);
        Assert.Empty(http.Requests);
        // Seventeen digits starting with 4: no Visa has so many, so the wrong marker shows.
        Assert.True(pay.Store.CardView.Fields[0].WrongMarker.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_close_buttons_keep_clear_of_the_window_edge_and_the_shop_under_shows_none(int width, int height)
    {
        PayScene pay = OpenCardPanel(width, height);
        UiButton close = pay.Store.CardView.Root!.Node.FindChild("No_Main")!.FindChild("_OnClose_")!.GetComponent<UiButton>()!;
        UiBox box = close.Rect!.ScreenBox;
        float margin = 20f * width / 1080f;
        Assert.True(box.Right <= width - margin && box.Y >= margin, $"the close button at {box} is within {margin} of the edge of {width} x {height}");
        Assert.Equal("Valid Thru", pay.Store.CardView.Fields[1].Title.Text);

        // Under the card panel the shop's own close button is not drawn; it is back once the panels close.
        UiButton shopClose = pay.Game!.UI.ShopPanel!.buttonClose!;
        Assert.False(shopClose.Node.ActiveInHierarchy);
        pay.Do(() => pay.Store.CreditCard.OnCloseBtn());
        pay.Run(5);
        Assert.True(pay.Store.Deposit.IsVisible);
        Assert.False(shopClose.Node.ActiveInHierarchy);
        pay.Do(() => pay.Store.Deposit.OnCloseBtn());
        pay.Run(5);
        Assert.True(shopClose.Node.ActiveInHierarchy);
        // The shop's own keeps clear of the edge too.
        Assert.True(shopClose.Rect!.ScreenBox.Right <= width - margin, $"the shop's close button at {shopClose.Rect.ScreenBox}");
    }

    [Fact]
    public void Esc_closes_the_payment_panel_on_top_and_never_the_shop_under_it()
    {
        PayScene pay = OpenCardPanel();
        ShopPanel shop = pay.Game!.UI.ShopPanel!;

        Key(pay, Beltshot.Engine.Input.Key.Escape);
        Assert.False(pay.Store.CreditCard.IsVisible);
        Assert.True(pay.Store.Deposit.IsVisible);
        // The deposit panel bounces in again: Esc waits for it, as its buttons do.
        Key(pay, Beltshot.Engine.Input.Key.Escape);
        Assert.True(pay.Store.Deposit.IsVisible);
        Assert.True(pay.RunUntil(() => pay.Store.Faces.Deposit.IsVisible, 60));

        Key(pay, Beltshot.Engine.Input.Key.Escape);
        Assert.False(pay.Store.Deposit.IsVisible);
        Assert.True(shop.IsOpen);
        pay.Run(30);
        Key(pay, Beltshot.Engine.Input.Key.Escape);
        Assert.False(shop.IsOpen);
    }
}
