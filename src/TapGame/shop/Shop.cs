/*
 * Holds the shop's references to the other controllers, its labels and its nodes, and requests an
 * ad when it starts. The references are null until something outside this code assigns them; null!
 * only quiets the compiler. The methods other than Start have empty bodies, so calling them
 * changes no label and no user data.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The shop screen: its labels and lock icons, the purchases and the video upgrades.</summary>
public partial class Shop : Controller
{
    public RewardedAds rAd = null!;
    public UserData userData = null!;
    public Clicker clicker = null!;
    public Interface interfaceS = null!;
    public Sounds sound = null!;
    public LanguageScript Ls = null!;
    public Label priceTxt = null!;
    public Label levelTxt = null!;
    public Label infoClickBtn = null!;
    public Label infoClickBtn2 = null!;
    public Label infoPassBtn = null!;
    public Label infoMainText = null!;
    public Label MoneyInShop = null!;
    public Label GemsValueText = null!;
    public Label PassClickText = null!;
    public Node NoMoneyPanel = null!;
    public List<Node> BlockBttnIco = null!;
    public string K = "";
    public string M = "";
    public string B = "";

    /// <summary>
    /// Dereferences rAd straight away, so that field has to be assigned before Start runs.
    /// </summary>
    public override void Start() => rAd.LoadAd();

    public void UpdateValue() { }

    public void MoneyTextInShop() { }

    public void CalculateMoneyForClick() { }

    public void LoadData() { }

    public void BuyResourse() { }

    public void BuyLevelUp(int func) { }

    public void CompetedAds1(int func) { }

    public void CompetedAds2(int func) { }
}
