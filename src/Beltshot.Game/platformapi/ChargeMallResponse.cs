/*
 * Carries the shop's purchase lists and payment settings, and turns the loose optional values of
 * each purchase into typed properties. The properties are computed on every read from first_buy,
 * extra_recommend and extra_items, so they follow later changes to those fields.
 */
namespace Beltshot.Game.PlatformApi;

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

    /// <summary>One purchase: the record the shop hands to the payment layer and gets back in its notifications.</summary>
    public sealed class Commodity
    {
        public int id;
        public string type = "";
        public double amount;
        public Dictionary<string, double>? extra_items;
        public int posision;
        public int? first_buy;
        public string productId = "";
        public string productType = "";
        public int extra_recommend;

        public bool IsFirstBuy => first_buy is > 0;

        public bool UseChannelRecommend => extra_recommend > 0;

        public double RewardCash => Item("1");

        public double RewardDiamond => Item("2");

        public double StartTime => Item("start_time");

        /// <summary>
        /// The cast drops any fraction: a stored 12.9 gives 12.
        /// </summary>
        public int PackId => (int)Item("pack_id");

        public int CardNum => (int)Item("card_number");

        /// <summary>
        /// A null map and a missing key both give 0, so callers can't tell an absent entry from a
        /// stored zero.
        /// </summary>
        private double Item(string key) => extra_items is not null && extra_items.TryGetValue(key, out double value) ? value : 0;
    }
}
