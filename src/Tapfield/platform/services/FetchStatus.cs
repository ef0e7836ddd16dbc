/*
 * Tells a fetch's three states apart; Pending is 0, so an unset status reads as unfinished.
 */
namespace Tapfield.Platform.Services;

public enum FetchStatus
{
    Pending,
    Success,
    Failure,
}
