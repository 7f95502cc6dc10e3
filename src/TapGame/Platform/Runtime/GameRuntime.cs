using TapGame.Platform.Contracts;

namespace TapGame.Platform.Runtime;

/// <summary>
/// The frame loop the game runs on, in the window and in tests alike: input, fixed steps, per-frame hooks, timed
/// tasks, completions from other threads, the store's commit, then a requested scene load.
/// </summary>
public sealed class GameRuntime
{
    public const double FixedStep = 0.02;

    private readonly ScreenSet _screens;
    private readonly Queue<PointerEvent> _input = new();
    private readonly Dictionary<long, Button> _pressed = new();
    private double _fixedAccumulator;
    private int? _pendingLoad;
    private Scene? _scene;
    private LargerTextLayout? _textLayout;

    public GameRuntime(GameServices services, ScreenSet screens, GameClock? clock = null)
    {
        Services = services;
        _screens = screens;
        Clock = clock ?? new GameClock();
    }

    public GameServices Services { get; }

    /// <summary>The screen data every scene is built from.</summary>
    internal ScreenSet Screens => _screens;
    public GameClock Clock { get; }
    public Scene ActiveScene => _scene ?? throw new InvalidOperationException("The game has not started.");
    public bool Started => _scene != null;

    /// <summary>Raised after a new scene has been built and its hooks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// What decides for <see cref="PressBound"/> whether a button takes a press, where the host draws over the scene;
    /// null when only the scene decides.
    /// </summary>
    public IPressRule? PressRule { get; set; }

    /// <summary>The input field that typed text goes to; set by pressing one.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>The player is done typing (Enter or Escape in the window): typed text goes nowhere until a field is pressed again.</summary>
    public void ClearFocus() => FocusedInput = null;

    /// <summary>Builds the scene the program opens with.</summary>
    public void Start(int buildIndex = 0)
    {
        if (_scene != null) throw new InvalidOperationException("The game has already started.");
        LoadNow(buildIndex);
    }

    internal void RequestSceneLoad(int buildIndex) => _pendingLoad = buildIndex;

    public void QueuePointer(PointerEvent e) => _input.Enqueue(e);

    /// <summary>How many frames have run.</summary>
    public long Frames { get; private set; }

    /// <summary>How many fixed steps have run.</summary>
    public long FixedSteps { get; private set; }

    /// <summary>Game seconds until the next fixed step is due: it runs in the first frame that reaches it.</summary>
    public double UntilFixedStep => Math.Max(0, FixedStep - _fixedAccumulator);

    /// <summary>The frame in which a button was last clicked: what changes in that frame, the player asked for.</summary>
    public long ClickedInFrame { get; private set; } = -1;

    /// <summary>One whole frame of <paramref name="seconds"/> game time.</summary>
    public void RunFrame(double seconds)
    {
        Frames++;
        Clock.Advance(seconds);
        var scene = ActiveScene;
        while (_input.Count > 0) Dispatch(_input.Dequeue());

        // By index: a foreach over the read-only list would box its enumerator, an allocation every frame.
        var controllers = scene.Controllers;
        _fixedAccumulator += seconds;
        while (_fixedAccumulator >= FixedStep - 1e-9)
        {
            _fixedAccumulator -= FixedStep;
            FixedSteps++;
            for (var i = 0; i < controllers.Count; i++) controllers[i].FixedUpdate();
        }
        for (var i = 0; i < controllers.Count; i++) controllers[i].Update();
        scene.Tasks.RunDue();
        var ticked = Services.FrameServices;
        for (var i = 0; i < ticked.Count; i++) ticked[i].Tick(Clock.Time);
        Services.MainThread.RunAll();
        EndFrame();
    }

    /// <summary>
    /// What happens when a frame ends: the store commits what the frame wrote (with the statistics when they are due
    /// or a scene is left), then a scene load takes effect, then the screen is laid out for the text size the frame
    /// left, before anything is drawn or pressed.
    /// </summary>
    public void EndFrame()
    {
        if (_pendingLoad is null) Services.Statistics.FrameEnded(Clock.Time);
        else Services.Statistics.WriteOut();
        Services.Preferences.Commit();
        Services.Extras.Commit();
        if (_pendingLoad is { } index)
        {
            _pendingLoad = null;
            LoadNow(index);
        }
        FollowTextSize();
    }

    /// <summary>Lays the screen out for the text size and the texts as they stand; a frame's end does it by itself.</summary>
    public void FollowTextSize() => _textLayout?.Follow(Services.Comfort.LargerText, Services.TextMeasure, FreeOfBanner());

    /// <summary>The band of the screen that the banner's strip leaves, whether the banner shows now or later.</summary>
    private (float Top, float Bottom) FreeOfBanner() => Services.AdScreen?.BannerPosition switch
    {
        BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => (Layout.BannerHeight, Layout.Height),
        BannerPosition.BottomLeft or BannerPosition.BottomCenter or BannerPosition.BottomRight => (0, Layout.Height - Layout.BannerHeight),
        _ => (0, Layout.Height),
    };

    /// <summary>The player closes the window: controllers get their last word, and the store commits it.</summary>
    public void Quit()
    {
        if (_scene != null)
            foreach (var c in _scene.Controllers) c.OnQuit();
        Services.Statistics.WriteOut();
        Services.Preferences.Commit();
        Services.Extras.Commit();
    }

    private void LoadNow(int buildIndex)
    {
        if (_scene != null)
        {
            _scene.Tasks.EndAll();
            foreach (var service in Services.SceneServices) service.SceneChanged();
        }
        _pressed.Clear();
        FocusedInput = null;
        _scene = _screens.Build(buildIndex, Services, this, Clock);
        _textLayout = new LargerTextLayout(_scene);
        foreach (var c in _scene.Controllers) c.Awake();
        foreach (var c in _scene.Controllers) c.Start();
        FollowTextSize();
        SceneLoaded?.Invoke(_scene);
    }

    private void Dispatch(PointerEvent e)
    {
        var hit = ActiveScene.HitTest(e.Point);
        if (e.Action == PointerAction.Down)
        {
            FocusedInput = hit as InputField;
            if (hit is Button button)
            {
                button.Pressed = true;
                _pressed[e.Pointer] = button;
            }
            return;
        }
        if (!_pressed.Remove(e.Pointer, out var pressed)) return;
        pressed.Pressed = false;
        if (!ReferenceEquals(hit, pressed)) return;
        ClickedInFrame = Frames;
        pressed.On?.Invoke();
    }

    /// <summary>
    /// Presses the on-screen button bound to <paramref name="operation"/> (and <paramref name="code"/>) as a player
    /// would; null when done, else why it could not be pressed.
    /// </summary>
    public string? PressBound(string operation, int? code)
    {
        Button? candidate = null, onScreen = null, onTop = null;
        FindBound(ActiveScene.Roots, operation, code, ref candidate, ref onScreen, ref onTop);
        if (onTop is { } b)
        {
            b.On!.Invoke();
            return null;
        }
        if (onScreen is { } covered)
            return $"the button {covered.Name} for {Describe(operation, code)} is covered by {CoveredBy(covered)}";
        return candidate is null
            ? $"no button is bound to {Describe(operation, code)}"
            : $"the button {candidate.Name} for {Describe(operation, code)} is not on screen";
    }

    // In draw order, by recursion rather than the scene's node iterator, whose stack would be allocated on every press.
    // Several panels have a close button bound alike; the player presses the one that is on top, not the first drawn.
    private void FindBound(IReadOnlyList<Node> nodes, string operation, int? code,
        ref Button? first, ref Button? onScreen, ref Button? onTop)
    {
        for (var i = 0; i < nodes.Count && onTop is null; i++)
        {
            if (nodes[i] is Button { On: { } on } b && on.Operation == operation && on.Code == code)
            {
                first ??= b;
                if (b.ActiveInHierarchy)
                {
                    onScreen ??= b;
                    if (CoveredBy(b) is null)
                    {
                        onTop = b;
                        return;
                    }
                }
            }
            FindBound(nodes[i].Children, operation, code, ref first, ref onScreen, ref onTop);
        }
    }

    private string? CoveredBy(Node node) => PressRule is { } rule ? rule.CoveredBy(node) : ActiveScene.CoverOf(node);

    private static string Describe(string operation, int? code) => code is null ? operation : $"{operation} {code}";
}
