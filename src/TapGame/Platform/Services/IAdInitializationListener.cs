/*
 * Carries the outcome of IAdService.Initialize, which comes on a later tick, if at all.
 */
namespace TapGame.Platform.Services;

public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(int error, string message);
}
