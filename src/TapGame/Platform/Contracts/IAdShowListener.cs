/*
 * Follows an ad requested with IAdService.Show; each call repeats the placement it concerns.
 */
namespace TapGame.Platform.Contracts;

public interface IAdShowListener
{
    void OnShowFailure(string placement, int error, string message);
    void OnShowStart(string placement);
    void OnShowClick(string placement);
    void OnShowComplete(string placement, ShowCompletionState state);
}
