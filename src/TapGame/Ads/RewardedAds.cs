using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The rewarded video unit: a video watched to its end grants the reward of the last button pressed.</summary>
public class RewardedAds : Controller, IAdLoadListener, IAdShowListener
{
    [LayoutValue] public string androidAdID = "Rewarded_Android";
    [LayoutValue] public string iOSAdID = "Rewarded_iOS";
    public string adID = "";
    public int NumberBttn;
    public Shop shop = null!;
    public Interface interfaceS = null!;
    public Label TextRew = null!;

    // The game runs on no iOS device: the Android placement is the one in use.
    public override void Awake() => adID = androidAdID;

    public void LoadAd()
    {
        DebugLog.Write("Загрузка вознаград. " + adID);
        Services.Ads.Load(adID, this);
        TextRew.Text = "Загрузка reward. рекламы";
    }

    public void DetectButton(int btn)
    {
        // Stored before the show starts, because the reward is chosen from it only when the video
        // ends.
        if (btn is >= 1 and <= 3) NumberBttn = btn;
        ShowAd();
    }

    public void ShowAd()
    {
        Services.Ads.Show(adID, this);
        TextRew.Text = "Показ reward. рекламы";
    }

    public void OnAdLoaded(string placement)
    {
        DebugLog.Write("Реклама вознаград. загружена " + adID);
        TextRew.Text = "Реклама reward. загружена";
    }

    public void OnAdFailedToLoad(string placement, int error, string message) { }

    public void OnShowFailure(string placement, int error, string message) { }

    public void OnShowStart(string placement) => DebugLog.Write("Показ наградной рекламы " + adID);

    public void OnShowClick(string placement) { }

    public void OnShowComplete(string placement, ShowCompletionState state)
    {
        if (!string.Equals(placement, adID, StringComparison.Ordinal)) return;
        if (state != ShowCompletionState.Completed)
        {
            // A skip earns nothing, but without a new video every watch button would stay dead until the scene goes.
            LoadAd();
            return;
        }
        TextRew.Text = "Реклама была завершена, награда";
        DebugLog.Write("Реклама вознаград. была завршена");
        Services.Statistics.Count(Statistic.VideosWatched, shop.userData.SlotGame);
        switch (NumberBttn)
        {
            case 1: shop.CompetedAds1(0); break;
            case 2: shop.CompetedAds2(0); break;
            case 3: interfaceS.GiveBonusMoneyAds(); break;
        }
        LoadAd();
    }
}
