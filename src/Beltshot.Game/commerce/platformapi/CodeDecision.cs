namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>What the reply step does with one result code.</summary>
/// <param name="CallsHandler">the request's handler hears of the reply</param>
/// <param name="Handled">false sends the request again while attempts remain</param>
/// <param name="Swallowed">the policy keeps this code from handlers (the request may still ask to hear it)</param>
public readonly record struct CodeDecision(bool CallsHandler, bool Handled, bool Swallowed);
