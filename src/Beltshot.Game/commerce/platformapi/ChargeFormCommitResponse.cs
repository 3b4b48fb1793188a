namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The answer to a card charge's form: the same shape as the card charge's own.</summary>
// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class ChargeFormCommitResponse : ChargeCreateCreditResponse
{
}
