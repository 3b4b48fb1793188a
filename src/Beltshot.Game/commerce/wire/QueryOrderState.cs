/*
 * Numbers the data status of an order query; keep values fixed.
 */
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

public enum QueryOrderState
{
    Creat = 0,
    Paying = 1,
    PayFailed = 2,
    PaySuccess = 3,
    PayBacking = 4,
    PayBacked = 5,
    PayCancel = 9,
}
