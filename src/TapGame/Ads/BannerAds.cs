/*
 * Takes one banner from placement to display through a chain of callbacks, reporting progress to a
 * status label and the log. StartInitial sets the position and starts a timed task; after the
 * wait, LoadBanner sends the request, and the service's answer leads to ShowBannerAd or to the
 * error text. Awake has to run first, because it fills the placement name used by the requests and
 * log lines.
 */
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The banner unit: placed, loaded after a short wait, and shown once per scene.</summary>
public class BannerAds : Controller
{
    [LayoutValue] public BannerPosition bannerPosition = BannerPosition.TopLeft;
    [LayoutValue] public string androidAdID = "Banner_Android";
    [LayoutValue] public string iOSAdID = "Banner_iOS";
    public string adID = "";
    public Label TextBanner = null!;

    public const float WaitBeforeLoadSeconds = 3f;

    // The game runs on no iOS device: the Android placement is the one in use.
    public override void Awake() => adID = androidAdID;

    public void StartInitial()
    {
        Services.Ads.SetBannerPosition(bannerPosition);
        StartTask(WaitBeforeLoadBanner());
    }

    public IEnumerator<float> WaitBeforeLoadBanner()
    {
        yield return WaitBeforeLoadSeconds;
        LoadBanner();
    }

    public void LoadBanner()
    {
        // The outcome arrives through one of the two callbacks, so the label below is set without
        // waiting for it.
        Services.Ads.LoadBanner(adID, OnBannerLoaded, OnBannerError);
        TextBanner.Text = "Загрузка баннера";
    }

    private void OnBannerLoaded()
    {
        DebugLog.Write("Баннер загружен " + adID);
        TextBanner.Text = "Баннер был загружен";
        ShowBannerAd();
    }

    private void ShowBannerAd()
    {
        Services.Ads.ShowBanner(adID, OnBannerClicked, OnBannerHided, OnBannerShowed);
        // Set once the show is requested; the service's own report goes to OnBannerShowed, which
        // only logs.
        TextBanner.Text = "Баннер показан";
    }

    private void OnBannerError(string message)
    {
        DebugLog.Write("Баннер не загружен " + adID);
        TextBanner.Text = "Баннер не был загружен";
    }

    private void OnBannerClicked() => DebugLog.Write("Клик по банеру " + adID);

    private void OnBannerHided() => DebugLog.Write("Баннер скрыли " + adID);

    private void OnBannerShowed() => DebugLog.Write("Баннер показан " + adID);
}
