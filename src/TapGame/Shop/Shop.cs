/*
 * Keeps the shop's labels and lock icons in step with the player record. LoadData settles the
 * upgrade price and fills the three preview labels, so the record must be loaded before it runs.
 * UpdateValue redraws the rest and is called after each purchase, video upgrade and payment.
 */
using System.Globalization;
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
    /// <summary>
    /// Index 0 locks the resource purchase and index 1 the per-tap upgrade.
    /// </summary>
    [Count(2)] public List<Node> BlockBttnIco = null!;
    public string K = "";
    public string M = "";
    public string B = "";

    public override void Start() => rAd.LoadAd();

    public void UpdateValue()
    {
        MoneyTextInShop();
        CalculateMoneyForClick();
        GemsValueText.Text = userData.Resourse.ToString(CultureInfo.InvariantCulture);
        levelTxt.Text = Ls.lvl + userData.Level.ToString(CultureInfo.InvariantCulture);
        clicker.TextConvert();
        // Both locks use the same comparison as the purchases, so a balance equal to the price
        // unlocks.
        BlockBttnIco[0].SetActive(userData.Money < ResoursePrice);
        BlockBttnIco[1].SetActive(userData.Money < userData.price);

        var tapText = NumberForms.TapAmount(userData.clickGem);
        foreach (var label in clicker.animtext) label.Text = tapText;
        // Only the text of the matching range is replaced: 1,500 sets K and leaves M and B as they
        // were, and below 1,000 none changes.
        switch (userData.clickGem)
        {
            case >= 1_000_000_000: B = tapText; break;
            case >= 1_000_000: M = tapText; break;
            case >= 1_000: K = tapText; break;
        }
        PassClickText.Text = NumberForms.IncomeAmount(userData.PassClick);
    }

    public void MoneyTextInShop()
    {
        MoneyInShop.Text = MoneyText.Dotted(userData.Money);
    }

    public void CalculateMoneyForClick() => infoMainText.Text = Ls.oneclick + NumberForms.ClickWorth(userData.clickGem);

    public void LoadData()
    {
        // A non-zero slot price gives way to the shared one: with 1,200 in the slot and 6,912
        // shared, the price becomes 6,912. A zero from either source falls back to 500 below.
        if (userData.price != 0) userData.price = Services.Preferences.GetInt(SharedPriceKey);
        if (userData.price == 0) userData.price = FirstUpgradePrice;
        // Code 1 draws the previews without buying anything.
        BuyLevelUp(1);
        CompetedAds1(1);
        CompetedAds2(1);
    }
}
