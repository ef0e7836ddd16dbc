/*
 * States of the newest fetch; Pending also covers none started yet.
 */
namespace Tapfield.Platform.Services.RemoteConfig;

public enum FetchStatus
{
    Pending,
    Success,
    Failure,
}
