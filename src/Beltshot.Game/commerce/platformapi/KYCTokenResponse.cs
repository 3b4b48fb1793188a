namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class KYCTokenResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public int status;
        public string token = "";
    }
}
