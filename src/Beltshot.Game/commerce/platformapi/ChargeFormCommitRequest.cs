namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Sends the form fields a card charge asked for; its parameters are the caller's.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class ChargeFormCommitRequest : HttpRequest
{
    public ChargeFormCommitRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/form/commit";
        timeout = 150;
    }
}
