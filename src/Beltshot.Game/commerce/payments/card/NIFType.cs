namespace Beltshot.Game.Commerce.Payments;

/// <summary>The input modes of a notice input field: each chooses the characters it accepts and how it is checked.</summary>
public enum NIFType
{
    Null = 0,
    Email = 1,
    CardNumber = 2,
    CreditDate = 3,
    EnName = 4,
    CVC = 5,
    Cash = 6,
    CashNoMark = 7,
    MMDDYYYY = 8,
    Numbers = 9,
    InviteCode = 10,
    PhoneNumber = 11,
    Password = 12,
    ZipCode = 13,
    ZipCodeUS = 14,
    CountryCode = 15,
    State = 16,
    City = 17,
}
