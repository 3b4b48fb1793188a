/*
 * Names the order status numbers servers answer with; only 3 means paid.
 */
namespace Beltshot.Game.Commerce.Payments;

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
