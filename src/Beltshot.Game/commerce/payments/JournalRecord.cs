using System.Text.Json.Serialization;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>One order as the journal keeps it in the save: what it bought, how, and where it stands.</summary>
public sealed class JournalRecord
{
    public string AppOrderId { get; set; } = "";

    /// <summary>The server's order number; empty while the launch has not been answered.</summary>
    public string OrderNo { get; set; } = "";

    public PayChannel Channel { get; set; }
    public PayBackEnd BackEnd { get; set; }
    public string ProductId { get; set; } = "";
    public int CatalogueIndex { get; set; }
    public double Price { get; set; }
    public int Coins { get; set; }

    /// <summary>Only the states that outlive a run are kept: launching, pending, paid, credited, failed.</summary>
    public OrderState State { get; set; }

    /// <summary>Unix seconds of the launch, by the device's clock.</summary>
    public long Created { get; set; }

    /// <summary>How often the server answered that the order was not paid yet (status 0 or 1).</summary>
    public int UnpaidAnswers { get; set; }

    [JsonIgnore]
    public bool IsSettled => State is OrderState.Credited or OrderState.Failed;

    [JsonIgnore]
    public Purchase Purchase => new(ProductId, CatalogueIndex, Price, Coins);
}
