namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The answer to a card charge's form: the same shape as the card charge's own.</summary>
public sealed class ChargeFormCommitResponse : ChargeCreateCreditResponse
{
}
