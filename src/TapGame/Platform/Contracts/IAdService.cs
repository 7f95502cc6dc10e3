namespace TapGame.Platform.Contracts;

/// <summary>
/// The advertising service as the game sees it. Every answer comes later, on the main thread, never inside the
/// call that asked, as a real service's would.
/// </summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
    void Load(string placement, IAdLoadListener listener);
    void Show(string placement, IAdShowListener listener);
    void SetBannerPosition(BannerPosition position);
    void LoadBanner(string placement, Action loaded, Action<string> error);
    void ShowBanner(string placement, Action clicked, Action hidden, Action shown);
}
