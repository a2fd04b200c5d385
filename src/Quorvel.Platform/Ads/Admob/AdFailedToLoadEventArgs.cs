/*
 * Carries a failed load's error text to the handlers of OnAdFailedToLoad.
 */
namespace Quorvel.Platform.Ads.Admob;

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
