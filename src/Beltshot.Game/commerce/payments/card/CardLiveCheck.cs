namespace Beltshot.Game.Commerce.Payments;

/// <summary>Which check the card panel runs live on each of its six fields.</summary>
internal enum CardLiveCheck
{
    CardNumber,
    Date,
    Cvc,
    FirstName,
    LastName,
    Email,
}
