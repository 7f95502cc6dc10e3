/*
 * Receives the outcome of IAdService.Initialize, after that call has returned.
 */
namespace TapGame.Platform.Contracts;

public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(int error, string message);
}
