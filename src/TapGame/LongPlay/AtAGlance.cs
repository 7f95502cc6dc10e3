using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// What to do next, at a glance: a badge on the shop button while a purchase is affordable and a thin bar toward
/// the next per-tap upgrade, both following the money every frame (the shop's own labels wait for its events), and
/// each game's money and resources on the game chooser.
/// </summary>
public class AtAGlance : Controller
{
    public UserData userData = null!;
    public Node ShopBadge = null!;
    public Slider UpgradeBar = null!;
    public Node ChoiseGamePanel = null!;
    [Count(4)] public Label[] GameSummaries = null!;

    private bool _chooserShown;

    public override void Update()
    {
        var money = userData.Money;
        ShopBadge.SetActive(money >= userData.price || money >= Shop.ResoursePrice);
        UpgradeBar.Value = userData.price > 0 ? Math.Clamp(money / (float)userData.price, 0f, 1f) : 1f;
        var shown = ChoiseGamePanel.ActiveInHierarchy;
        if (shown && !_chooserShown) FillChooser();
        _chooserShown = shown;
    }

    /// <summary>Each game's money and resources: as stored, and as in memory for the game on screen.</summary>
    public void FillChooser()
    {
        var themes = Scene.Themes;
        for (var g = 1; g <= GameSummaries.Length && g <= 4; g++)
        {
            var (money, resources) = userData.MoneyAndResourcesOf(g);
            var currency = g - 1 < themes.Count ? themes[g - 1].Currency.For(userData.Language) : "";
            GameSummaries[g - 1].Text = LargeNumbers.Abbreviated(money) + "$  ·  " + LargeNumbers.Abbreviated(resources) + " " + currency;
        }
    }
}
