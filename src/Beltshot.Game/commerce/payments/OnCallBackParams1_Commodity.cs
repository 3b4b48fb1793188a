namespace Beltshot.Game.Commerce.Payments;

/// <summary>The payment outcome notifications: each carries the purchase record of the charge it is about.</summary>
public delegate void OnCallBackParams1_Commodity(ChargeMallResponse.Commodity commodity);
