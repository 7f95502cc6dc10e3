namespace TapGame;

public partial class Interface
{
    public const float AdStartDelaySeconds = 1.7f;
    public const float InterstitialEverySeconds = 180f;

    /// <summary>Called after every successful probe; only the first one of a scene starts the ads and the watch.</summary>
    public void GroupAds()
    {
        if (BlockRepeat) return;
        StartTask(WaitBefreInitializeAds());
        internetAccess.StartCheckCourotineCheckInternet();
        BlockRepeat = true;
    }

    public IEnumerator<float> WaitBefreInitializeAds()
    {
        ads.InitializeAds();
        yield return AdStartDelaySeconds;
        bAd.StartInitial();
        adInterstitial.LoadAd();
        rAd.LoadAd();
        StartTask(LoopAds());
        sound.MusicControll(SoundCode.Music);
    }

    public IEnumerator<float> LoopAds()
    {
        while (true)
        {
            yield return InterstitialEverySeconds;
            adInterstitial.ShowAd();
        }
    }
}
