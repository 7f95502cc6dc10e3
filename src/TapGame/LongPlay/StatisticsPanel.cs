/*
 * Fills eight label rows from the statistics service each time the panel is opened or its scope is
 * switched, so the figures shown stand still in between. Update works apart from that: it credits
 * the time since the previous frame to the game in the current slot. OnQuit has the service write
 * the played time.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// The statistics panel, opened from the settings: what the player has done in the game on screen or in all four.
/// Its per-frame hook counts the time played.
/// </summary>
public class StatisticsPanel : ClosablePanel
{
    public Label Title = null!;
    public Label Heading = null!;
    // One name and one value for each of the eight rows.
    [Count(8)] public Label[] Names = null!;
    [Count(8)] public Label[] Values = null!;
    public Label ScopeText = null!;

    /// <summary>True while the panel shows the sums over all four games.</summary>
    public bool AllGames;

    public static readonly string[] GameNames = ["Brawl Stars", "StandOff", "PUBG", "Free Fire"];

    /// <summary>
    /// Matched by index with the values array in Fill, so a row added or moved here must change
    /// there too.
    /// </summary>
    private static readonly OwnText[] RowNames =
    [
        OwnTexts.StatTaps, OwnTexts.StatMoneyEarned, OwnTexts.StatResourcesBought, OwnTexts.StatBestSecond,
        OwnTexts.StatTimePlayed, OwnTexts.StatVideos, OwnTexts.StatBonuses, OwnTexts.StatRatingCredit,
    ];

    /// <summary>
    /// NaN marks that no frame has been seen: with frames at 10.0 and 10.5, the first only sets the
    /// mark and the second counts 0.5.
    /// </summary>
    private double _lastFrame = double.NaN;

    public void Open()
    {
        AllGames = false;
        Fill();
        Panel.SetActive(true);
    }

    public void ToggleScope()
    {
        AllGames = !AllGames;
        Fill();
    }

    protected override OwnText Name => OwnTexts.StatisticsTitle;

    public override void Update()
    {
        var now = Scene.Tasks.Now;
        if (!double.IsNaN(_lastFrame)) Services.Statistics.Played(userData.SlotGame, now - _lastFrame);
        _lastFrame = now;
        base.Update();
    }

    public override void OnQuit() => Services.Statistics.WritePlayed();

    private void Fill()
    {
        var language = userData.Language;
        var game = userData.SlotGame;
        Title.Text = OwnTexts.StatisticsTitle.For(language);
        // Slots count from 1, so slot 3 reads GameNames[2]; the range test keeps any other slot
        // from indexing outside the array.
        Heading.Text = AllGames || game is < 1 or > 4 ? OwnTexts.StatisticsAllGames.For(language) : GameNames[game - 1];
        // Names the scope a press would switch to, not the one on screen.
        ScopeText.Text = (AllGames ? OwnTexts.StatisticsShowThisGame : OwnTexts.StatisticsShowAll).For(language);
        var stats = Services.Statistics;
        long Of(Statistic s) => AllGames ? stats.Total(s) : stats.Get(s, game);
        // The seventh row adds two statistics, and the last reads the total in either scope, so a
        // credit paid in one game shows as taken in all.
        string[] values =
        [
            LargeNumbers.Abbreviated(Of(Statistic.Taps)),
            LargeNumbers.Abbreviated(Of(Statistic.MoneyEarned)) + "$",
            LargeNumbers.Abbreviated(Of(Statistic.ResourcesBought)),
            LargeNumbers.Abbreviated(Of(Statistic.BestTapsPerSecond)),
            LargeNumbers.Duration(Of(Statistic.SecondsPlayed)),
            LargeNumbers.Abbreviated(Of(Statistic.VideosWatched)),
            LargeNumbers.Abbreviated(Of(Statistic.VideoBonusesTaken) + Of(Statistic.PresentsTaken)),
            (stats.Total(Statistic.RatingCredit) > 0 ? OwnTexts.StatTaken : OwnTexts.StatNotTaken).For(language),
        ];
        for (var i = 0; i < Names.Length && i < RowNames.Length; i++)
        {
            Names[i].Text = RowNames[i].For(language);
            Values[i].Text = values[i];
        }
    }
}
