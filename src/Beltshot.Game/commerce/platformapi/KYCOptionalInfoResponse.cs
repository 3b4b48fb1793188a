namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class KYCOptionalInfoResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public string token = "";
        public string kyc_level = "";
        public int status;
        public int need_kyc;
        public int reward_bonus;
        public int kyc_type;
        public int kyc_source;
        public bool is_artificial;
    }
}
