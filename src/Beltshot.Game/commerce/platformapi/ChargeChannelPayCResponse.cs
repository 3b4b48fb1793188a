namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class ChargeChannelPayCResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public string[]? white_list;
        public Dictionary<string, string[]>? channel_list;
    }

    /// <summary>One channel per key of the channel list, in the list's order; read only on a reply with data.</summary>
    public ChargeChannel[] ToChargeChannels()
    {
        var list = data!.channel_list;
        if (list is null) return Array.Empty<ChargeChannel>();
        var channels = new ChargeChannel[list.Count];
        int i = 0;
        foreach (string key in list.Keys) channels[i++] = new ChargeChannel { name = key };
        return channels;
    }
}
