using System.Diagnostics;
using SDL;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// The SDL3 window's loop: frames run on real time, each drawn by Skia into memory and copied into a streaming texture.
/// It wires the parts that do the work: <see cref="WindowPlacer"/> places the window, <see cref="WindowInput"/> turns
/// every press and release into its own input event, <see cref="FramePacing"/> paces the frames.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    // A frame longer than this (a stall, a debugger) is counted as this long, so timers do not leap.
    private const double LongestFrame = 0.25;

    private readonly GameRuntime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly BenchOptions _benchOptions;
    private readonly BenchReport? _bench;
    private readonly ButtonMap? _buttonMap;
    private readonly FrontRequest? _frontRequests;
    private readonly Func<int>? _storeProgress;
    private SDL_Window* _window;
    private SDL_Renderer* _sdlRenderer;
    private readonly FrameBuffer _frame;
    private readonly WindowInput _input;
    private readonly AllocationBudget _allocations = new();
    private readonly FramePacing _pacing;
    private bool _titledGame;
    private int _windowWidth;
    private int _windowHeight;
    private readonly TextEditing _textEditing = new();
    private volatile bool _closed;
    private bool _videoStarted;
    private string _rendererName = "";
    private bool _iconSet;
    private readonly WindowPlacer _placer;
    // The graphics stack on which the software renderer was taken for want of a GPU; null where SDL's choice stood.
    private string? _softwareRendererOn;
    private bool _unseen;
    private Action? _afterFirstFrame;

    private WindowHost(WindowRunOptions run)
    {
        _runtime = run.Runtime;
        _renderer = run.Renderer;
        _frame = run.Frame ?? new FrameBuffer();
        _benchOptions = run.Bench ?? new BenchOptions();
        _pacing = new FramePacing(unpaced: _benchOptions.NoVsync);
        _bench = run.Report;
        _buttonMap = run.ButtonMap;
        _afterFirstFrame = run.AfterFirstFrame;
        _frontRequests = run.FrontRequests;
        _storeProgress = run.StoreProgress;
        _placer = new WindowPlacer(run.PlacementFile, run.KeptPlacement);
        _input = new WindowInput(run.Runtime, run.Ads, run.Report, _placer.ToggleFullscreen);
        _onSceneLoaded = scene =>
        {
            SetTitle(scene);
            _input.SceneChanged();
        };
    }

    /// <summary>
    /// Runs the game in a window until the player closes it; returns the exit code. The window opens where the
    /// placement file says it was last closed, if that still fits a display, and is kept there at the end.
    /// </summary>
    public static int Run(WindowRunOptions run)
    {
        using var host = new WindowHost(run);
        run.Signals.WhenHeard(host.Close);
        if (host.Open(run.WindowWidth, run.WindowHeight) is { } problem)
        {
            // A display that made the window but refuses the renderer the player named needs that name changed, not a display.
            Console.Error.WriteLine(host._window != null && RendererChoice.Named != null
                ? $"tapgame: cannot open a window: {problem}."
                : $"tapgame: cannot open a window: {problem.TrimEnd('.', ' ')}. Run with a display, or use --headless.");
            return ExitCodes.Failed;
        }
        host.Loop();
        return ExitCodes.Done;
    }

    /// <summary>
    /// Starts SDL's video ahead of the window, on the main thread as SDL asks: connecting to the display is a good
    /// share of the start-up, and this way it runs while other threads load the game. The window's own start then
    /// finds it running; a display that cannot be had is left for the window to report. False when it did not start.
    /// </summary>
    public static bool StartVideo()
    {
        VideoEnvironment.Prepare();
        return SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }

    /// <summary>Undoes <see cref="StartVideo"/>, after the window has closed.</summary>
    public static void StopVideo() => SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);

    /// <summary>Opens the window; the SDL error when there is none to be had.</summary>
    private string? Open(int windowWidth, int windowHeight)
    {
        VideoEnvironment.Prepare();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return Error();
        _videoStarted = true;
        GoneWindowErrors.Survive();
        if (_storeProgress is { } store)
            LostDisplay.SaveFirst(() =>
            {
                _runtime.Quit();
                return store();
            });
        var placement = _placer.First(windowWidth, windowHeight);
        // Hidden until it has its renderer, and made where it is to be: a window made without a place is shown where
        // the window manager puts new windows (the screen's middle) and moved from there a moment later.
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        var properties = SDL_CreateProperties();
        SDL_SetStringProperty(properties, SDL_PROP_WINDOW_CREATE_TITLE_STRING, "TapGame");
        SDL_SetNumberProperty(properties, SDL_PROP_WINDOW_CREATE_X_NUMBER, placement.Bounds.X);
        SDL_SetNumberProperty(properties, SDL_PROP_WINDOW_CREATE_Y_NUMBER, placement.Bounds.Y);
        SDL_SetNumberProperty(properties, SDL_PROP_WINDOW_CREATE_WIDTH_NUMBER, placement.Bounds.Width);
        SDL_SetNumberProperty(properties, SDL_PROP_WINDOW_CREATE_HEIGHT_NUMBER, placement.Bounds.Height);
        SDL_SetNumberProperty(properties, SDL_PROP_WINDOW_CREATE_FLAGS_NUMBER, (long)flags);
        _window = SDL_CreateWindowWithProperties(properties);
        SDL_DestroyProperties(properties);
        if (_window == null) return Error();
        SDL_SetWindowMinimumSize(_window, WindowPlacement.SmallestSide, WindowPlacement.SmallestSide);
        // Before the window is shown: a renderer that needs another kind of window (OpenGL's, under X11) makes the
        // window again. Shown, the player saw a window come, go and come back, and the second one was placed by what
        // SDL had heard of the first one's frame by then: now and again a title bar off.
        _sdlRenderer = RendererChoice.Create(_window, _placer.Kept?.SoftwareRendererOn, out _softwareRendererOn);
        if (_sdlRenderer == null) return RendererChoice.Named is { } named ? RendererChoice.NotAvailable(named, Error()) : Error();
        _rendererName = SDL_GetRendererName(_sdlRenderer) ?? "unknown";
        // Vsync paces the loop where the display offers it; FramePacing covers the displays that do not (Xvfb).
        SDL_SetRenderVSync(_sdlRenderer, _benchOptions.NoVsync ? 0 : 1);
        _placer.Show(_window, placement);
        UpdateFramePeriod();

        _runtime.SceneLoaded += _onSceneLoaded;
        if (!_runtime.Started) _runtime.Start();
        else SetTitle(_runtime.ActiveScene);
        return null;
    }

    private void Loop()
    {
        var last = Stopwatch.GetTimestamp();
        MeasureWindow();
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            PollEvents();
            if (_closed) break;
            _input.RepeatHeld();

            var now = Stopwatch.GetTimestamp();
            var elapsed = Math.Min(Stopwatch.GetElapsedTime(last, now).TotalSeconds, LongestFrame);
            last = now;
            _runtime.RunFrame(elapsed);
            if (_frontRequests?.Asked() == true) ComeForward();
            _textEditing.Sync(_window, _runtime.FocusedInput != null);
            UpdateTitle();
            WatchVisibility();
            // A window nobody can see keeps its game time running, and draws nothing until it is seen again. Its frames
            // come ten a second, which the timers' game time does not notice; any event (the window shown) wakes it at once.
            if (_unseen)
            {
                FramePacing.WaitUnseen(frameStart);
                continue;
            }
            Present();
            // The benchmarks take the frame's time as it is presented, before the work that comes after it.
            var benchDone = _bench?.Presented(_runtime.ActiveScene, _rendererName, _frame.PixelWidth, _frame.PixelHeight) == true;
            // Drawing the icon is the art's first drawing, a few milliseconds that the first frame need not wait for.
            if (!_iconSet)
            {
                _iconSet = true;
                WindowIcon.Set(_window, _renderer);
                _afterFirstFrame?.Invoke();
                _afterFirstFrame = null;
            }
            // Nor for the gamepads, whose search opens every input device.
            else _input.StartGamepads();
            // The benchmarks' last frame closes the window as a player would.
            if (benchDone) _closed = true;
            _allocations.AfterFrame();
            _pacing.EndFrame(frameStart, _renderer.StillFor);
        }
        _runtime.Quit();
        _placer.Keep(_softwareRendererOn);
        _bench?.Finish();
    }

    private void WatchVisibility()
    {
        var isUnseen = _placer.Watch();
        if (isUnseen == _unseen) return;
        _unseen = isUnseen;
        _bench?.Visibility(!isUnseen, _runtime.Clock.Time);
        // Kept at the next frame's end, as when the focus goes.
        if (isUnseen) _runtime.Services.Statistics.WriteOut();
    }

    private void Close() => _closed = true;

    // Asked of SDL only when it says the size may have changed: two queries a frame were a visible share of an idle
    // game's wake, and the events come before any input that follows them, so a resize is still followed at once.
    private void MeasureWindow()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(_window, &w, &h);
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        _windowWidth = Math.Max(1, w);
        _windowHeight = Math.Max(1, h);
        _frame.Fit(_sdlRenderer, pw, ph);
    }

    /// <summary>A second copy was started: the player wants this window, shown and on top.</summary>
    private void ComeForward()
    {
        if ((SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL_RestoreWindow(_window);
        SDL_RaiseWindow(_window);
    }

    private void PollEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            // Keys, the mouse, gamepads and fingers: what wakes a window without the focus to its full rate.
            if (e.type is >= (uint)SDL_EventType.SDL_EVENT_KEY_DOWN and < (uint)SDL_EventType.SDL_EVENT_CLIPBOARD_UPDATE)
                _pacing.Input();
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    _closed = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                    UpdateFramePeriod();
                    MeasureWindow();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                case SDL_EventType.SDL_EVENT_DISPLAY_CONTENT_SCALE_CHANGED:
                case SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED:
                    MeasureWindow();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                    _frame.Exposed();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    _pacing.Focused = e.type == (uint)SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;
                    _bench?.Focus(_pacing.Focused, _runtime.Clock.Time);
                    // A player who turns to other work may not come back to close the game: what is counted is kept
                    // at this frame's end.
                    if (!_pacing.Focused) _runtime.Services.Statistics.WriteOut();
                    break;
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                    _frame.TextureLost();
                    break;
                default:
                    _input.Dispatch(e, new WindowSize(_windowWidth, _windowHeight, _frame.PixelWidth, _frame.PixelHeight));
                    break;
            }
        }
    }

    private void Present()
    {
        _renderer.PressedAd = _input.PressedAd;
        _renderer.FocusedButton = _input.FollowFocus();
        _renderer.FixedStepsRun = _runtime.FixedSteps;
        _renderer.UntilFixedStep = _runtime.UntilFixedStep;
        // The frame buffer keeps the previous frame's pixels: only what changed since is drawn and copied.
        var changed = _renderer.DrawChanges(_frame.Canvas, _runtime.ActiveScene, _frame.PixelWidth, _frame.PixelHeight,
            _runtime.Clock.Time, _runtime.FocusedInput);
        _frame.Present(_sdlRenderer, changed);
        _buttonMap?.WriteIfChanged(_runtime, _renderer.FocusedButton, _frame.PixelWidth, _frame.PixelHeight, _windowWidth, _windowHeight);
    }

    private void UpdateFramePeriod()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        _pacing.RefreshRate(mode != null ? mode->refresh_rate : 0);
    }

    private void SetTitle(Scene scene)
    {
        _titledGame = GameChosen(scene);
        SDL_SetWindowTitle(_window, _titledGame ? "TapGame — " + scene.Theme.Title : "TapGame");
    }

    private static bool GameChosen(Scene scene) => scene.Find<IGameChoice>()?.GameChosen == true;

    private void UpdateTitle()
    {
        if (GameChosen(_runtime.ActiveScene) != _titledGame) SetTitle(_runtime.ActiveScene);
    }

    private static string Error()
    {
        var error = SDL_GetError();
        return string.IsNullOrWhiteSpace(error) ? "SDL gave no reason" : error;
    }

    public void Dispose()
    {
        _runtime.SceneLoaded -= _onSceneLoaded;
        if (_window != null) _textEditing.Sync(_window, false);
        _frame.Dispose();
        if (_sdlRenderer != null) SDL_DestroyRenderer(_sdlRenderer);
        _sdlRenderer = null;
        if (_window != null) SDL_DestroyWindow(_window);
        _window = null;
        _input.Dispose();
        // Only the video part is ours: audio, where it runs, belongs to the audio backend.
        if (_videoStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        _videoStarted = false;
    }
}
