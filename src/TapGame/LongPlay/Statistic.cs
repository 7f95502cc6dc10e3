namespace TapGame;

/// <summary>One thing the statistics count, per game.</summary>
public enum Statistic
{
    Taps,
    /// <summary>Every gain of money, whatever paid it; never the balance, which purchases lower.</summary>
    MoneyEarned,
    ResourcesBought,
    BestTapsPerSecond,
    SecondsPlayed,
    VideosWatched,
    VideoBonusesTaken,
    PresentsTaken,
    /// <summary>1 in the game where the rating credit was paid.</summary>
    RatingCredit,
    VideoTapUpgrades,
    VideoIncomeUpgrades,
}
