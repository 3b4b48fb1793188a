namespace Beltshot.Game.Commerce.PlatformApi;

public sealed class KYCCompleteResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public int status;
        public int kyc_status;
    }
}
