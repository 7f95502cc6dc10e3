/*
 * Holds the labels, nodes, helper objects and plain values that the methods of this partial class
 * share, and starts its work from Awake, which hands WaitBeforeGame to StartTask. The references
 * are declared with null!, which only quiets the compiler: each holds null until it is assigned,
 * and using a member of one before then throws.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The screen controller: the start-up, the first-run flow, panel commands, bonuses and the ad start-up.</summary>
public partial class Interface : Controller
{
    /// <summary>
    /// Count is an attribute and so creates no array: btnFlag stays null until one of seven nodes
    /// is assigned.
    /// </summary>
    [Count(7)] public ImageNode[] btnFlag = null!;
    public Slider sliderExport = null!;
    public string URL = "";
    public Label YourLangText = null!;
    public Label OkText = null!;
    public Label ProcentText = null!;
    public Label CountValue = null!;
    public Label BonusMoneyText = null!;
    public Label BonusPresentMoneyText = null!;
    public Label VisualBonusText = null!;
    public Node OkBtn = null!;
    public Node BackBtn = null!;
    public Node StartScreen = null!;
    public Node ChooseLanguage = null!;
    public Node PolicyPanel = null!;
    public Node ChoiseGamePanel = null!;
    public Node SettingPanel = null!;
    public Node ExportValuePanel = null!;
    public Node ExportBtn = null!;
    public Node TextsObj = null!;
    public Node ExportFinalPanel = null!;
    public Node StorePanel = null!;
    public Node FakeLoadPanel = null!;
    public Node BonusAdsBttn = null!;
    public Node BonusFreeBttn = null!;
    public Node PassClickObj = null!;
    public Label PassClickObjText = null!;
    public Node PresentPanel = null!;
    public Node VisualBonusMoney = null!;
    public Node IcoMusicOn = null!;
    public Node IcoMusicOff = null!;
    public Node IcoSoundOn = null!;
    public Node IcoSoundOff = null!;
    public Node DevolepPanel = null!;
    public Node AcceptPanelStars = null!;
    public Node MainGamePanel = null!;
    public Node DearStarsPanel = null!;
    public Node DearMoneyPanel = null!;
    public InterstitialAds adInterstitial = null!;
    public InternetAccess internetAccess = null!;
    public Ads ads = null!;
    public BannerAds bAd = null!;
    public RewardedAds rAd = null!;
    public Sounds sound = null!;
    public UserData userData = null!;
    public Shop shop = null!;
    public Clicker clicker = null!;
    public LanguageScript Lang = null!;
    /// <summary>
    /// Both strings begin empty rather than null, so unlike the references above they can be read
    /// before anything sets them.
    /// </summary>
    public string Summ1 = "";
    public string Summ2 = "";
    /// <summary>
    /// From here to BlockTouch the fields are value types without initialisers, so the numbers
    /// start at 0 and both flags at false.
    /// </summary>
    public int click;
    public int templang;
    public float procent;
    public int RewardMoneyAds;
    public int PresentMoneyAds;
    public bool BlockRepeat;
    public bool BlockTouch;
    public InputField InputMoney = null!;

    /// <summary>
    /// Awake keeps no handle to what it starts, so nothing here can wait for it or stop it.
    /// </summary>
    public override void Awake() => StartTask(WaitBeforeGame());
}
