namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Starts a PayPal or Cash App charge on the platform; with the empty method it posts to "charge/create/".</summary>
public sealed class ChargeCreateRequest : HttpRequest
{
    public const string Path = "charge/create/";

    public ChargeCreateRequest(string method, string name, int charge_id, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = Path + method;
        AddParam("name", name);
        AddParam("charge_id", charge_id);
        // The caller waits for this reply with the deposit panel open: every code must reach it.
        HearsEveryOutcome = true;
    }
}
