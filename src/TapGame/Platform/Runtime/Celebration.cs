namespace TapGame.Platform.Runtime;

/// <summary>A moment of good fortune that the screen may dress up; see <see cref="Celebrations"/>.</summary>
public enum Celebration : byte
{
    UpgradeBought,
    ResourceBought,
    VideoTapUpgrade,
    VideoIncomeUpgrade,
    VideoBonusPaid,
    PresentPaid,
    RatingCredited,
    /// <summary>A milestone of long play reached for the first time.</summary>
    MilestoneReached,
}
