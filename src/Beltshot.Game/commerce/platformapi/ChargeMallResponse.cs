using System.Text.Json.Serialization;
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// The platform mall's reply; its <see cref="Commodity"/> is the purchase record the store hands to the payment
/// layer and gets back in its notifications, whichever back end charges it.
/// </summary>
public sealed class ChargeMallResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public Commodity[]? list;
        public Config? config;
        public Commodity[]? season_card_list;
    }

    public sealed class Config
    {
        public string diamond = "";
    }

    /// <summary>One purchase record: what is charged and what it grants.</summary>
    public sealed class Commodity
    {
        public int id;
        public string? type;
        public double amount;
        public Dictionary<string, double>? extra_items;
        public int posision;
        public int? first_buy;
        public string? productId;
        public string? productType;
        public int extra_recommend;

        /// <summary>
        /// The pay center's order number of the charge this copy of the record was paid by; set on the copy a
        /// charge keeps, so that its success names its own order and no other.
        /// </summary>
        [JsonIgnore] public string? order_no;

        [JsonIgnore] public bool IsFirstBuy => first_buy is > 0;
        [JsonIgnore] public bool UseChannelRecommend => extra_recommend > 0;
        [JsonIgnore] public double RewardCash => Item("1");
        [JsonIgnore] public double RewardDiamond => Item("2");
        [JsonIgnore] public double StartTime => Item("start_time");
        [JsonIgnore] public int PackId => (int)Math.Truncate(Item("pack_id"));
        [JsonIgnore] public int CardNum => (int)Math.Truncate(Item("card_number"));

        public Commodity Copy()
        {
            var copy = (Commodity)MemberwiseClone();
            if (extra_items is not null) copy.extra_items = new Dictionary<string, double>(extra_items);
            return copy;
        }

        private double Item(string key) => extra_items is not null && extra_items.TryGetValue(key, out double v) ? v : 0;
    }
}
