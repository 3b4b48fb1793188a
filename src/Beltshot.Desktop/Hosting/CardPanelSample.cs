using Beltshot.Game.UI.Payments;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// --card-panel: the card panel opened for the first coin pack with sample entries typed in, a right and a wrong
/// field of each kind, to look at the panel (its markers, messages and the disabled confirm button).
/// </summary>
public static class CardPanelSample
{
    /// <summary>The entries, in the form's order: a test card number, an expiry without its year, a short CVC, names, an address without its top level.</summary>
    public static readonly string[] Entries = ["4242424242424242", "122", "12", "Ada", "Lovelace", "ada@example"];

    public static void Open(CreditCardUI panel, CreditCardPanelView view)
    {
        panel.Show(new Purchase("com.glintwave.coins.2000", 100, 5, 500));
        // Typed through the drawn inputs, so the filters and the live formats act as they do for a player.
        panel.Invoke("CardPanelSample", 0.05f, () =>
        {
            for (int i = 0; i < Entries.Length && i < view.Fields.Count; i++)
                foreach (char c in Entries[i]) view.Fields[i].Input.Type(c);
        }, unscaled: true);
    }
}
