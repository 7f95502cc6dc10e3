using TapGame.Platform.Contracts;
using TapGame.Platform.Settings;

namespace TapGame.Platform.Services;

/// <summary>
/// No ad network exists on the desktop, and none is contacted: this service plays the part on game time. Loads and
/// shows take the lengths the settings give; in the window the player watches, skips or closes what it shows, and
/// in tests the script says how every request ends. Its initialisation belongs to the program, as a real service's
/// does: a scene that goes leaves it under way, and the scenes after it find it done.
/// </summary>
public sealed class SimulatedAdService(GameSettings settings, AdOutcomeMode mode) : IAdService, IAdScreen, IFrameService, ISceneService
{
    public enum Answer { Ok, Fail }

    private readonly List<(double At, Action Callback)> _due = new();
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private double _now;
    private Initialisation _initialisation;
    private double _initialisationAnswersAt;
    // The scene's listeners waiting for the initialisation under way, and its loads that came due before it answered.
    private readonly List<IAdInitializationListener> _waitingForInitialisation = new();
    private readonly List<Action<bool>> _dueAfterInitialisation = new();
    private IAdShowListener? _showListener;
    private Action? _bannerClicked, _bannerHidden;
    // Every unit of the scene that has asked for a load or a show: a service's report may reach any of them.
    private readonly List<IAdShowListener> _units = new();

    public Answer InitAnswer { get; set; } = Answer.Ok;
    public Answer LoadAnswer { get; set; } = Answer.Ok;
    public Answer BannerAnswer { get; set; } = Answer.Ok;

    /// <summary>Seconds before the initialisation answers; null for the settings' load time, infinity for never.</summary>
    public double? InitAfterSeconds { get; set; }

    /// <summary>How scripted shows end; null makes them fail.</summary>
    public ShowCompletionState? ShowAnswer { get; set; } = ShowCompletionState.Completed;

    public AdOutcomeMode Mode => mode;
    public AdShowing? Showing { get; private set; }
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;
    public string? BannerShown { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>How many of the latest requests are kept: a game that runs for days must not keep them all.</summary>
    public const int RequestsKept = 100;

    private readonly List<string> _requests = new(RequestsKept);

    /// <summary>The latest placements asked for, in order, for tests and the scenario runner.</summary>
    public IReadOnlyList<string> Requests => _requests;

    private enum Initialisation { NotStarted, UnderWay, Done, Failed }

    /// <summary>
    /// Starts the initialisation, or, while one is under way or done, answers with its outcome without starting
    /// again. One that failed may be tried again.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        TestMode = testMode;
        Asked("init " + gameId);
        switch (_initialisation)
        {
            case Initialisation.Done:
                Later(0, listener.OnInitializationComplete);
                return;
            case Initialisation.UnderWay:
                _waitingForInitialisation.Add(listener);
                return;
        }
        _initialisation = Initialisation.UnderWay;
        _waitingForInitialisation.Add(listener);
        _initialisationAnswersAt = _now + Math.Max(InitAfterSeconds ?? settings.AdLoadSeconds, 1e-4);
    }

    private void AnswerInitialisation()
    {
        var ok = InitAnswer == Answer.Ok;
        _initialisation = ok ? Initialisation.Done : Initialisation.Failed;
        var listeners = _waitingForInitialisation.ToArray();
        var loads = _dueAfterInitialisation.ToArray();
        _waitingForInitialisation.Clear();
        _dueAfterInitialisation.Clear();
        foreach (var listener in listeners)
        {
            if (ok) listener.OnInitializationComplete();
            else listener.OnInitializationFailed(1, "Initialisation refused by the script.");
        }
        foreach (var load in loads) load(ok);
    }

    /// <summary>
    /// A load's answer, given when its time is up: a load asked for while the initialisation was under way is not
    /// forgotten but waits for its answer (and fails if it fails); any other succeeds only if the service is
    /// initialised by then.
    /// </summary>
    private Action WhenInitialised(Action<bool> answer)
    {
        var askedWhileStarting = _initialisation == Initialisation.UnderWay;
        return () =>
        {
            if (askedWhileStarting && _initialisation == Initialisation.UnderWay) _dueAfterInitialisation.Add(answer);
            else answer(_initialisation == Initialisation.Done);
        };
    }

    public void Load(string placement, IAdLoadListener listener)
    {
        Asked("load " + placement);
        if (listener is IAdShowListener unit) Remember(unit);
        Later(settings.AdLoadSeconds, WhenInitialised(initialised =>
        {
            if (!initialised) listener.OnAdFailedToLoad(placement, 1, "The service is not initialised.");
            else if (LoadAnswer == Answer.Fail) listener.OnAdFailedToLoad(placement, 2, "No ad to show.");
            else
            {
                _loaded.Add(placement);
                listener.OnAdLoaded(placement);
            }
        }));
    }

    public void Show(string placement, IAdShowListener listener)
    {
        Asked("show " + placement);
        Remember(listener);
        Later(0, () =>
        {
            if (Showing != null) { listener.OnShowFailure(placement, 3, "Another ad is on screen."); return; }
            if (!_loaded.Remove(placement)) { listener.OnShowFailure(placement, 4, "Nothing is loaded for this placement."); return; }
            if (mode == AdOutcomeMode.Scripted && ShowAnswer is null) { listener.OnShowFailure(placement, 5, "Show refused by the script."); return; }
            var rewarded = placement.StartsWith("Rewarded", StringComparison.Ordinal);
            var length = rewarded ? settings.RewardedVideoSeconds : settings.InterstitialCloseAfterSeconds;
            Showing = new AdShowing(rewarded ? AdKind.Rewarded : AdKind.Interstitial, placement, _now, length,
                rewarded ? Math.Min(5, length) : settings.InterstitialCloseAfterSeconds);
            _showListener = listener;
            listener.OnShowStart(placement);
            if (mode == AdOutcomeMode.Scripted) Later(length, () => Finish(ShowAnswer ?? ShowCompletionState.Unknown));
        });
    }

    /// <summary>The player skipped the video or closed the interstitial.</summary>
    public void Skip()
    {
        if (Showing is not { } s || _now < s.StartedAt + s.ClosableAfter) return;
        Finish(s.Kind == AdKind.Interstitial ? ShowCompletionState.Completed : ShowCompletionState.Skipped);
    }

    /// <summary>The player pressed the ad itself.</summary>
    public void Click()
    {
        if (Showing is { } s) _showListener?.OnShowClick(s.Placement);
    }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public void LoadBanner(string placement, Action loaded, Action<string> error)
    {
        Asked("banner " + placement);
        Later(settings.AdLoadSeconds, WhenInitialised(initialised =>
        {
            if (initialised && BannerAnswer == Answer.Ok) loaded();
            else error(initialised ? "No banner to show." : "The service is not initialised.");
        }));
    }

    public void ShowBanner(string placement, Action clicked, Action hidden, Action shown) =>
        Later(0, () =>
        {
            BannerShown = placement;
            _bannerClicked = clicked;
            _bannerHidden = hidden;
            shown();
        });

    /// <summary>The player pressed the banner; false when none is shown.</summary>
    public bool ClickBanner()
    {
        var clicked = _bannerClicked;
        clicked?.Invoke();
        return clicked != null;
    }

    /// <summary>The service hid the banner it showed, as a real one may; false when none is shown.</summary>
    public bool HideBanner()
    {
        var hidden = _bannerHidden;
        if (hidden is null) return false;
        BannerShown = null;
        _bannerClicked = null;
        _bannerHidden = null;
        hidden();
        return true;
    }

    /// <summary>
    /// A show-completed report for <paramref name="placement"/>, sent to every unit of the scene that has asked for
    /// a load or a show, whether or not that placement is on screen: a unit must tell its own reports from others'.
    /// </summary>
    public bool Report(string placement, ShowCompletionState state)
    {
        foreach (var unit in _units.ToArray()) unit.OnShowComplete(placement, state);
        return _units.Count > 0;
    }

    public void Tick(double time)
    {
        _now = time;
        if (_initialisation == Initialisation.UnderWay && _initialisationAnswersAt <= time + 1e-6) AnswerInitialisation();
        if (mode == AdOutcomeMode.Player && Showing is { Kind: AdKind.Rewarded } s && time >= s.StartedAt + s.Length)
            Finish(ShowCompletionState.Completed);
        for (var i = 0; i < _due.Count;)
        {
            if (_due[i].At > time + 1e-6) { i++; continue; }
            var callback = _due[i].Callback;
            _due.RemoveAt(i);
            callback();
        }
    }

    /// <summary>
    /// The scene that asked is gone: its pending answers, its listeners and its ad on screen go with it. An
    /// initialisation under way goes on, and counts for the scenes after it.
    /// </summary>
    public void SceneChanged()
    {
        _due.Clear();
        _waitingForInitialisation.Clear();
        _dueAfterInitialisation.Clear();
        Showing = null;
        _showListener = null;
        BannerShown = null;
        _bannerClicked = null;
        _bannerHidden = null;
        _units.Clear();
    }

    private void Finish(ShowCompletionState state)
    {
        if (Showing is not { } s) return;
        var listener = _showListener;
        Showing = null;
        _showListener = null;
        listener?.OnShowComplete(s.Placement, state);
    }

    private void Remember(IAdShowListener unit)
    {
        if (!_units.Contains(unit)) _units.Add(unit);
    }

    private void Asked(string request)
    {
        if (_requests.Count == RequestsKept) _requests.RemoveAt(0);
        _requests.Add(request);
    }

    // Strictly later than the asking call, even with a length of 0: answers never arrive inside it.
    private void Later(double seconds, Action callback) => _due.Add((_now + Math.Max(seconds, 1e-4), callback));
}
