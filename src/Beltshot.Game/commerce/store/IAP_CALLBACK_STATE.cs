/*
 * Two-way outcome code whose default value, zero, reads as SUCCESS.
 */
namespace Beltshot.Game.Commerce.Store;

public enum IAP_CALLBACK_STATE
{
    SUCCESS = 0,
    FAIL = 1,
}
