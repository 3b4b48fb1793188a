using System.Text.Json.Serialization;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// The platform mall's reply: the rows of the mall (<see cref="Commodity"/>, as the platform names a product). The game
/// sells from its own catalogue and buys a <c>Purchase</c>; nothing asks the mall yet.
/// </summary>
// One of the platform's replies the design names; no part of the game asks for it yet.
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

        [JsonIgnore] public bool IsFirstBuy => first_buy is > 0;
        [JsonIgnore] public bool UseChannelRecommend => extra_recommend > 0;
        [JsonIgnore] public double RewardCash => Item("1");
        [JsonIgnore] public double RewardDiamond => Item("2");
        [JsonIgnore] public double StartTime => Item("start_time");
        [JsonIgnore] public int PackId => (int)Math.Truncate(Item("pack_id"));
        [JsonIgnore] public int CardNum => (int)Math.Truncate(Item("card_number"));

        private double Item(string key) => extra_items is not null && extra_items.TryGetValue(key, out double v) ? v : 0;
    }
}
