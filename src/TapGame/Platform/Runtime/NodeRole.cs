namespace TapGame.Platform.Runtime;

/// <summary>
/// What a node is to the drawing and to the tools around the game, as the screen data says: the host reads a node's
/// role, never the controller that holds it, so a new panel or a new screen class needs no change to the host.
/// A role changes nothing of what the game does.
/// </summary>
public enum NodeRole
{
    None,

    /// <summary>A floating text shown at a tap: it punches in and rises.</summary>
    TapText,

    /// <summary>The sparkle that twinkles now and then behind the tap target.</summary>
    Sparkle,

    /// <summary>The glow behind the tap target, which flares at every tap.</summary>
    Glow,

    /// <summary>A lock icon; the button it stands in is a row the player cannot afford while it shows.</summary>
    RowLock,

    /// <summary>The shop row whose purchase is celebrated as a resource bought.</summary>
    ResourceRow,

    /// <summary>The shop row whose purchase is celebrated as an upgrade bought.</summary>
    UpgradeRow,

    /// <summary>The row whose video raises the tap's worth.</summary>
    VideoTapRow,

    /// <summary>The row whose video raises the income.</summary>
    VideoIncomeRow,

    /// <summary>Where a paid bonus or present is shown.</summary>
    BonusText,

    /// <summary>The wait shown while a rating is credited.</summary>
    RatingWait,

    /// <summary>The gems figure.</summary>
    Gems,

    /// <summary>The figure of what one tap is worth.</summary>
    TapWorth,

    /// <summary>The figure of the passive income.</summary>
    Income,

    /// <summary>The money figure of the shop.</summary>
    ShopMoney,

    /// <summary>The money counter of the main screen: what a tap changes first.</summary>
    Money,

    /// <summary>The notice of a milestone reached: its celebration lands there, since it changes no figure.</summary>
    Milestone,

    /// <summary>The policy screen, the first a new player meets: the benchmarks time a first start until it shows.</summary>
    PolicyScreen,

    /// <summary>The main game screen: the benchmarks time a returning player's start until it shows.</summary>
    MainScreen,

    /// <summary>The button that taps: Space and the gamepad press it wherever the focus is.</summary>
    TapButton,

    /// <summary>
    /// A button that closes its panel or turns its offer down: the close and back buttons, the video bonus's close
    /// and the rating prompt's "later". Escape and the gamepad's B press it.
    /// </summary>
    BackButton,
}

/// <summary>The names the screen data gives the roles.</summary>
public static class NodeRoles
{
    private static readonly (string Name, NodeRole Role)[] Names =
    [
        ("tap-text", NodeRole.TapText), ("sparkle", NodeRole.Sparkle), ("glow", NodeRole.Glow), ("row-lock", NodeRole.RowLock),
        ("resource-row", NodeRole.ResourceRow), ("upgrade-row", NodeRole.UpgradeRow),
        ("video-tap-row", NodeRole.VideoTapRow), ("video-income-row", NodeRole.VideoIncomeRow),
        ("bonus-text", NodeRole.BonusText), ("rating-wait", NodeRole.RatingWait),
        ("gems", NodeRole.Gems), ("tap-worth", NodeRole.TapWorth), ("income", NodeRole.Income),
        ("shop-money", NodeRole.ShopMoney), ("money", NodeRole.Money), ("milestone", NodeRole.Milestone),
        ("policy-screen", NodeRole.PolicyScreen), ("main-screen", NodeRole.MainScreen),
        ("tap", NodeRole.TapButton), ("back", NodeRole.BackButton),
    ];

    public static bool TryParse(string name, out NodeRole role)
    {
        foreach (var (n, r) in Names)
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                role = r;
                return true;
            }
        role = NodeRole.None;
        return false;
    }

    public static string Known => string.Join(", ", Names.Select(n => n.Name));
}
