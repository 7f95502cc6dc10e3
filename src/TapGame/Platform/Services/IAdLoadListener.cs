/*
 * Carries the outcome of IAdService.Load; SimulatedAdService fails with 1 before initialisation, 2
 * when scripted.
 */
namespace TapGame.Platform.Services;

public interface IAdLoadListener
{
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, int error, string message);
}
