namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// What the player buys: a product of the catalogue (its id and its index, which the servers know as the charge
/// id), what it costs in US dollars and the coins it grants. The same record goes from the shop press through
/// either back end and the journal to the grant.
/// </summary>
public sealed record Purchase(string ProductId, int CatalogueIndex, double Price, int Coins);
