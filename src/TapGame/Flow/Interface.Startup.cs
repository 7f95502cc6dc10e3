namespace TapGame;

public partial class Interface
{
    /// <summary>What the loaded record drives, in the order the load brings it up to date.</summary>
    private void ShowLoadedRecord()
    {
        if (userData.PassClick != 0) StartPassClick();
        Lang.Translate();
        shop.LoadData();
        sound.SettingMusic();
        shop.UpdateValue();
    }

    public IEnumerator<float> WaitBeforeGame()
    {
        URL = Services.Settings.StorePageAddress;
        StartScreen.SetActive(true);
        OkBtn.SetActive(false);
        userData.Load();
        ShowLoadedRecord();
        // The back button is laid over the language panel too, which a first run opens before a game is chosen:
        // closing it there would leave the player with no panel at all.
        if (userData.ChoiseGame == 0) BackBtn.SetActive(false);
        var game = userData.ChoiseGame;
        if (game is >= 1 and <= 4 && Scene.ActiveSceneIndex != game - 1) Scene.LoadScene(game - 1);
        if (userData.Language != 0) internetAccess.ChekingInternet();
        Lang.Translate();
        yield return 3f;

        if (userData.Policy == 0)
        {
            PolicyPanel.SetActive(true);
        }
        else
        {
            if (userData.Language == 0)
            {
                ChooseLanguage.SetActive(true);
                StartScreen.SetActive(false);
            }
            if (userData.Language != 0 && userData.ChoiseGame == 0)
            {
                ChoiseGamePanel.SetActive(true);
                BackBtn.SetActive(false);
            }
            if (userData.Language != 0)
            {
                StartScreen.SetActive(false);
                MainGamePanel.SetActive(true);
            }
        }
        if (userData.FiveStar == 0) StartTask(DearForStars(300f));
        if (userData.PassClick != 0) StartPassClick();
        shop.UpdateValue();
        StartTask(DearForVideo());
        StartTask(FreeMoneyBonus());
    }

    public void AcceptPolicy()
    {
        userData.Policy = 1;
        userData.Save(SaveMode.LanguageAndPolicy);
        PolicyPanel.SetActive(false);
        StartScreen.SetActive(false);
        ChooseLanguage.SetActive(true);
    }

    public void AcceptLang()
    {
        userData.Language = templang;
        ChooseLanguage.SetActive(false);
        if (userData.ChoiseGame == 0)
        {
            internetAccess.ChekingInternet();
            FakeLoadPanel.SetActive(true);
            ChoiseGamePanel.SetActive(true);
            BackBtn.SetActive(false);
        }
        // A game chosen while policy and language were unset (after a wipe of the store) would otherwise leave
        // nothing on screen once the language is confirmed; from the settings the main panel is shown already.
        else MainGamePanel.SetActive(true);
        userData.Save(SaveMode.LanguageAndPolicy);
        Lang.Translate();
        shop.LoadData();
    }

    public void ChoiseGameFunc(int conf)
    {
        BackBtn.SetActive(true);
        if (conf is >= 1 and <= 4)
        {
            // The game being left keeps what it earned since its last progress save.
            userData.Save(SaveMode.Progress);
            userData.ChoiseGame = conf;
            Scene.LoadScene(conf - 1);
        }
        MainGamePanel.SetActive(true);
        userData.Save(SaveMode.GameChoice);
    }
}
