using System.Numerics;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// About twenty milestones over what the game already has. Each is checked every frame in which what it counts may
/// have changed, until it is reached, then kept as reached in the store beside the record and celebrated once: a
/// short notice on the main panel and the screen's own celebration. They pay nothing. The panel lists them all with the progress toward each.
/// </summary>
public class AchievementsPanel : ClosablePanel
{
    public Label Title = null!;
    public Label Heading = null!;
    // A row for each milestone of All.
    [Count(21)] public Label[] Names = null!;
    [Count(21)] public Label[] Progress = null!;
    public Node Notice = null!;
    public Label NoticeText = null!;

    public const float NoticeSeconds = 3f;
    public const string LanguagesSeenKey = "seen.languages";
    private const int AllLanguages = (1 << 7) - 1;

    public static readonly IReadOnlyList<Milestone> All = Make();

    private readonly Queue<int> _toAnnounce = new(All.Count);
    private double _noticeEnds;
    private int _noticeShows = -1;
    private Node? _tapTarget;
    // What the milestones were last checked against: the side store's version, the statistics' (which reach the
    // store a moment after they change) and the record's resources, all that their progress reads. A frame that
    // changed none has nothing to check.
    private int _checkedVersion = -1;
    private int _checkedStatistics = -1;
    private int _checkedResources = -1;

    protected override OwnText Name => OwnTexts.AchievementsTitle;

    private static string GameSeenKey(int game) => "seen.game." + game.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Milestone[] Make()
    {
        var list = new List<Milestone>
        {
            new("ach.taps.1", OwnTexts.MilestoneFirstTap, "", p => p.Stats(Statistic.Taps), 1),
        };
        foreach (var n in new long[] { 100, 1_000, 10_000, 100_000 })
            list.Add(new($"ach.taps.{n}", OwnTexts.MilestoneTaps, LargeNumbers.Round(n), p => p.Stats(Statistic.Taps), n));
        foreach (var n in new long[] { 1_000, 100_000, 10_000_000, 1_000_000_000 })
            list.Add(new($"ach.earned.{n}", OwnTexts.MilestoneEarned, LargeNumbers.Round(n), p => p.Stats(Statistic.MoneyEarned), n));
        list.Add(new("ach.resource", OwnTexts.MilestoneFirstResource, "", p => p.Stats(Statistic.ResourcesBought), 1));
        list.Add(new("ach.export", OwnTexts.MilestoneExportGoal, "", p => p.userData.Resourse, Interface.ExportGoal));
        for (var g = 1; g <= 4; g++)
        {
            var key = GameSeenKey(g);
            list.Add(new($"ach.game.{g}", OwnTexts.MilestonePlayed, StatisticsPanel.GameNames[g - 1], p => p.Services.Extras.GetInt(key), 1));
        }
        list.Add(new("ach.video.tap", OwnTexts.MilestoneVideoTap, "", p => p.Stats(Statistic.VideoTapUpgrades), 1));
        list.Add(new("ach.video.income", OwnTexts.MilestoneVideoIncome, "", p => p.Stats(Statistic.VideoIncomeUpgrades), 1));
        list.Add(new("ach.bonus.video", OwnTexts.MilestoneVideoBonus, "", p => p.Stats(Statistic.VideoBonusesTaken), 1));
        list.Add(new("ach.bonus.present", OwnTexts.MilestonePresent, "", p => p.Stats(Statistic.PresentsTaken), 1));
        list.Add(new("ach.fast", OwnTexts.MilestoneFastSecond, "10", p => p.Stats(Statistic.BestTapsPerSecond), 10));
        list.Add(new("ach.languages", OwnTexts.MilestoneLanguages, "",
            p => BitOperations.PopCount((uint)(p.Services.Extras.GetInt(LanguagesSeenKey) & AllLanguages)), 7));
        return [.. list];
    }

    private long Stats(Statistic statistic) => Services.Statistics.Total(statistic);

    public bool IsReached(Milestone milestone) => Services.Extras.GetInt(milestone.Key) == 1;

    public override void Start()
    {
        Notice.SetActive(false);
        _tapTarget = Scene.FindNode("TapButton");
        if (userData.SlotGame is >= 1 and <= 4) Services.Extras.SetInt(GameSeenKey(userData.SlotGame), 1);
    }

    public override void Update()
    {
        base.Update();
        if (userData.Language is >= 1 and <= 7)
        {
            var seen = Services.Extras.GetInt(LanguagesSeenKey);
            var bit = 1 << (userData.Language - 1);
            if ((seen & bit) == 0) Services.Extras.SetInt(LanguagesSeenKey, seen | bit);
        }
        if (Services.Extras.Version != _checkedVersion || Services.Statistics.Version != _checkedStatistics
            || userData.Resourse != _checkedResources) Check();
        Announce();
    }

    private void Check()
    {
        // By index, so the frame allocates nothing.
        for (var i = 0; i < All.Count; i++)
        {
            var milestone = All[i];
            if (IsReached(milestone) || milestone.Progress(this) < milestone.Target) continue;
            Services.Extras.SetInt(milestone.Key, 1);
            _toAnnounce.Enqueue(i);
        }
        // Taken after the marks just written: they are no milestone's progress.
        _checkedVersion = Services.Extras.Version;
        _checkedStatistics = Services.Statistics.Version;
        _checkedResources = userData.Resourse;
    }

    // One notice at a time, each for its few seconds, timed here rather than by a task of its own.
    private void Announce()
    {
        var now = Scene.Tasks.Now;
        // Held while a panel covers the tap target: the celebration flies across the screen, and the panel is the player's.
        var covered = _tapTarget != null && Scene.CoverOf(_tapTarget) != null;
        if (Notice.ActiveSelf && now >= _noticeEnds)
        {
            Notice.SetActive(false);
            _noticeShows = -1;
        }
        // A panel opened over a notice hides it whole, not all but a line peeking out under the panel, and it shows
        // again, for its full time, once the panel closes.
        if (Notice.ActiveSelf && covered) Notice.SetActive(false);
        if (Notice.ActiveSelf || covered || (_noticeShows < 0 && _toAnnounce.Count == 0)) return;
        var again = _noticeShows >= 0;
        if (!again) _noticeShows = _toAnnounce.Dequeue();
        NoticeText.Text = OwnTexts.AchievementReached.For(userData.Language) + " " + All[_noticeShows].NameIn(userData.Language);
        Notice.SetActive(true);
        _noticeEnds = now + NoticeSeconds;
        if (!again) Celebrate(Celebration.MilestoneReached);
    }

    public void Open()
    {
        var language = userData.Language;
        var reached = 0;
        for (var i = 0; i < All.Count && i < Names.Length; i++)
        {
            var milestone = All[i];
            var done = IsReached(milestone);
            if (done) reached++;
            Names[i].Text = (done ? "✓ " : "") + milestone.NameIn(language);
            Progress[i].Text = done
                ? "✓"
                : LargeNumbers.Abbreviated(Math.Min(milestone.Progress(this), milestone.Target)) + " / " + LargeNumbers.Round(milestone.Target);
        }
        Title.Text = OwnTexts.AchievementsTitle.For(language);
        Heading.Text = reached.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
            + All.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Panel.SetActive(true);
    }
}
