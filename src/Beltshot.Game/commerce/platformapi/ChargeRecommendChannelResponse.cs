namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class ChargeRecommendChannelResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public string channel = "";
        public Field[]? fields;
    }

    public sealed class Field
    {
        public string key = "";
        public string type = "";
        public string title = "";
        public string placeholder = "";
    }
}
