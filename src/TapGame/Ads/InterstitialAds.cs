using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The full-screen interstitial unit; it asks for the next one whenever a show ends.</summary>
public class InterstitialAds : Controller, IAdLoadListener, IAdShowListener
{
    [LayoutValue] public string androidAdID = "Interstitial_Android";
    [LayoutValue] public string iOSAdID = "Interstitial_iOS";
    public string adID = "";

    // The game runs on no iOS device: the Android placement is the one in use.
    public override void Awake() => adID = androidAdID;

    public void LoadAd()
    {
        DebugLog.Write("Загружается реклама " + adID);
        Services.Ads.Load(adID, this);
    }

    public void ShowAd()
    {
        DebugLog.Write("Показывается реклама " + adID);
        Services.Ads.Show(adID, this);
    }

    public void OnAdLoaded(string placement) => DebugLog.Write("2 " + adID);

    public void OnAdFailedToLoad(string placement, int error, string message) { }

    public void OnShowFailure(string placement, int error, string message) { }

    public void OnShowStart(string placement) => DebugLog.Write("1 " + adID);

    public void OnShowClick(string placement) { }

    /// <summary>
    /// The completion state is not looked at: a skipped ad is replaced just like a watched one.
    /// </summary>
    public void OnShowComplete(string placement, ShowCompletionState state) => LoadAd();
}
