/*
 * Receives the outcome of IAdService.Load; banners answer through LoadBanner's delegates instead.
 */
namespace TapGame.Platform.Contracts;

public interface IAdLoadListener
{
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, int error, string message);
}
