using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// The statistics panel, opened from the settings: what the player has done in the game on screen or in all four.
/// Its per-frame hook counts the time played.
/// </summary>
public class StatisticsPanel : ClosablePanel
{
    public UserData userData = null!;
    public Label Title = null!;
    public Label Heading = null!;
    public Label[] Names = null!;
    public Label[] Values = null!;
    public Label ScopeText = null!;
    public Label OpenText = null!;

    /// <summary>True while the panel shows the sums over all four games.</summary>
    public bool AllGames;

    public static readonly string[] GameNames = ["Brawl Stars", "StandOff", "PUBG", "Free Fire"];

    private static readonly OwnText[] RowNames =
    [
        OwnTexts.StatTaps, OwnTexts.StatMoneyEarned, OwnTexts.StatResourcesBought, OwnTexts.StatBestSecond,
        OwnTexts.StatTimePlayed, OwnTexts.StatVideos, OwnTexts.StatBonuses, OwnTexts.StatRatingCredit,
    ];

    private double _lastFrame = double.NaN;
    private int _labelledIn = -1;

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

    public override void Update()
    {
        var now = Scene.Tasks.Now;
        if (!double.IsNaN(_lastFrame)) Services.Statistics.Played(userData.SlotGame, now - _lastFrame);
        _lastFrame = now;
        if (_labelledIn != userData.Language)
        {
            // The button in the settings follows a language change; checked by number, so a frame costs nothing.
            _labelledIn = userData.Language;
            OpenText.Text = OwnTexts.StatisticsTitle.For(_labelledIn);
        }
    }

    public override void OnQuit() => Services.Statistics.WritePlayed();

    private void Fill()
    {
        var language = userData.Language;
        var game = userData.SlotGame;
        Title.Text = OwnTexts.StatisticsTitle.For(language);
        Heading.Text = AllGames || game is < 1 or > 4 ? OwnTexts.StatisticsAllGames.For(language) : GameNames[game - 1];
        ScopeText.Text = (AllGames ? OwnTexts.StatisticsShowThisGame : OwnTexts.StatisticsShowAll).For(language);
        var stats = Services.Statistics;
        long Of(Statistic s) => AllGames ? stats.Total(s) : stats.Get(s, game);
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
