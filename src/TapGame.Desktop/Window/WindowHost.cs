using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// The SDL3 window: every press and release becomes its own input event, frames run on real time, and each frame
/// is drawn by Skia into memory and copied into a streaming texture.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    // A frame longer than this (a stall, a debugger) is counted as this long, so timers do not leap.
    private const double LongestFrame = 0.25;
    private const double FallbackRefreshRate = 60;
    private const int IconSize = 64;

    // Where a press is let go when it must end without pressing anything: far outside the layout.
    private static readonly Vector2 Nowhere = new(-1e6f, -1e6f);

    private readonly GameRuntime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly AdPresses _adPresses = new();
    private readonly BenchOptions _benchOptions;
    private readonly BenchReport? _bench;
    private SDL_Window* _window;
    private SDL_Renderer* _sdlRenderer;
    private readonly FrameBuffer _frame = new();
    private int _windowWidth;
    private int _windowHeight;
    private long _framePeriodTicks;
    private bool _textInput;
    private volatile bool _closed;
    private bool _videoStarted;
    private string _rendererName = "";
    private bool _iconSet;
    private Action? _afterFirstFrame;

    private WindowHost(GameRuntime runtime, SceneRenderer renderer, BenchOptions bench, BenchReport? report)
    {
        _runtime = runtime;
        _renderer = renderer;
        _benchOptions = bench;
        _bench = report;
        _onSceneLoaded = scene => SetTitle(scene);
    }

    /// <summary>Runs the game in a window until the player closes it; returns the exit code.</summary>
    /// <param name="afterFirstFrame">work the first frame need not wait for, done once it is presented</param>
    public static int Run(GameRuntime runtime, SceneRenderer renderer, int windowWidth, int windowHeight, BenchOptions? bench = null,
        BenchReport? report = null, Action? afterFirstFrame = null)
    {
        using var host = new WindowHost(runtime, renderer, bench ?? new BenchOptions(), report) { _afterFirstFrame = afterFirstFrame };
        if (host.Open(windowWidth, windowHeight) is { } problem)
        {
            Console.Error.WriteLine($"tapgame: cannot open a window: {problem.TrimEnd('.', ' ')}. Run with a display, or use --headless.");
            return 1;
        }
        host.Loop();
        return 0;
    }

    /// <summary>
    /// Starts SDL's video ahead of the window, on the main thread as SDL asks: connecting to the display is a good
    /// share of the start-up, and this way it runs while other threads load the game. The window's own start then
    /// finds it running; a display that cannot be had is left for the window to report. False when it did not start.
    /// </summary>
    public static bool StartVideo()
    {
        UseUtf8Locale();
        return SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }

    /// <summary>A problem that keeps the game from starting, said on screen too, for a player who started it without a terminal.</summary>
    public static void ShowProblem(string problem) =>
        SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, "TapGame", char.ToUpperInvariant(problem[0]) + problem[1..] + ".", null);

    /// <summary>Undoes <see cref="StartVideo"/>, after the window has closed.</summary>
    public static void StopVideo() => SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);

    /// <summary>Opens the window; the SDL error when there is none to be had.</summary>
    private string? Open(int windowWidth, int windowHeight)
    {
        UseUtf8Locale();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return Error();
        _videoStarted = true;
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        _window = SDL_CreateWindow("TapGame", Math.Max(1, windowWidth), Math.Max(1, windowHeight), flags);
        if (_window == null) return Error();
        _sdlRenderer = CreateRenderer();
        if (_sdlRenderer == null) return Error();
        _rendererName = SDL_GetRendererName(_sdlRenderer) ?? "unknown";
        // Vsync paces the loop where the display offers it; Pace() covers the displays that do not (Xvfb).
        SDL_SetRenderVSync(_sdlRenderer, _benchOptions.NoVsync ? 0 : 1);
        UpdateFramePeriod();

        _runtime.SceneLoaded += _onSceneLoaded;
        if (!_runtime.Started) _runtime.Start();
        else SetTitle(_runtime.ActiveScene);
        return null;
    }

    /// <summary>
    /// SDL's own choice of renderer, unless that is OpenGL running on the CPU (Mesa's llvmpipe, on a machine without a
    /// GPU): Skia has drawn the frame already and the renderer only copies it, which SDL's software renderer does for a
    /// small share of what llvmpipe's threads cost. A renderer named in SDL_RENDER_DRIVER is always kept.
    /// </summary>
    private SDL_Renderer* CreateRenderer()
    {
        var renderer = SDL_CreateRenderer(_window, (byte*)null);
        if (renderer == null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER")) || !DrawsGlOnCpu(renderer))
            return renderer;
        SDL_DestroyRenderer(renderer);
        // The window's own framebuffer, not one emulated through GL again.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var software = SDL_CreateRenderer(_window, "software");
        return software != null ? software : SDL_CreateRenderer(_window, (byte*)null);
    }

    private static bool DrawsGlOnCpu(SDL_Renderer* renderer)
    {
        if (SDL_GetRendererName(renderer) is not ("opengl" or "opengles2")) return false;
        const uint glRenderer = 0x1F01; // GL_RENDERER
        var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
        if (getString == null) return false;
        var name = Marshal.PtrToStringUTF8((nint)getString(glRenderer)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    private void Loop()
    {
        // Ctrl+C in the terminal, a stop from the desktop, or the terminal closing under the game (a logout, a lost
        // connection) ends the game as closing the window does, with its save.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close);
        var last = Stopwatch.GetTimestamp();
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            MeasureWindow();
            PollEvents();
            if (_closed) break;

            var now = Stopwatch.GetTimestamp();
            var elapsed = Math.Min(Stopwatch.GetElapsedTime(last, now).TotalSeconds, LongestFrame);
            last = now;
            _runtime.RunFrame(elapsed);
            SyncTextInput();
            Present();
            // Drawing the icon is the art's first drawing, a few milliseconds that the first frame need not wait for.
            if (!_iconSet)
            {
                _iconSet = true;
                SetIcon();
                _afterFirstFrame?.Invoke();
                _afterFirstFrame = null;
            }
            // The benchmarks' last frame closes the window as a player would.
            if (_bench?.Presented(_runtime.ActiveScene, _rendererName, _frame.PixelWidth, _frame.PixelHeight) == true) _closed = true;
            Pace(frameStart);
        }
        _runtime.Quit();
        _bench?.Finish();
    }

    private void Close(PosixSignalContext signal)
    {
        signal.Cancel = true;
        _closed = true;
    }

    private void MeasureWindow()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(_window, &w, &h);
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        _windowWidth = Math.Max(1, w);
        _windowHeight = Math.Max(1, h);
        _frame.Fit(_sdlRenderer, pw, ph);
    }


    private void PollEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    _closed = true;
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    // A touch also arrives as a synthesised mouse press; the finger event already counted it.
                    if (e.button.which == SDL_TOUCH_MOUSEID) break;
                    if (!e.button.down) _bench?.Released(e.button.timestamp);
                    QueuePointer(e.button.down, -(long)e.button.button,
                        new Vector2(e.button.x * _frame.PixelWidth / _windowWidth, e.button.y * _frame.PixelHeight / _windowHeight));
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                    if (e.tfinger.touchID == SDL_MOUSE_TOUCHID) break;
                    if (e.type == (uint)SDL_EventType.SDL_EVENT_FINGER_UP) _bench?.Released(e.tfinger.timestamp);
                    QueuePointer(e.type == (uint)SDL_EventType.SDL_EVENT_FINGER_DOWN, FingerPointer(e.tfinger.fingerID),
                        new Vector2(e.tfinger.x * _frame.PixelWidth, e.tfinger.y * _frame.PixelHeight));
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    // A cancelled touch lets go far outside the layout: the press ends and presses nothing.
                    Queue(new PointerEvent(PointerAction.Up, FingerPointer(e.tfinger.fingerID), Nowhere));
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                    Type(Marshal.PtrToStringUTF8((nint)e.text.text));
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    Key(e.key.key, e.key.repeat);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                    UpdateFramePeriod();
                    break;
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                    _frame.TextureLost();
                    break;
            }
        }
    }

    // Mouse buttons take the negative numbers and fingers the others, so a finger never ends a mouse press.
    private static long FingerPointer(SDL_FingerID finger) => (long)((ulong)finger & long.MaxValue);

    /// <summary>The simulated ads, which the player drives here: they draw over the game and take its presses while on screen.</summary>
    private SimulatedAdService? Ads => _runtime.Services.Ads as SimulatedAdService;

    private void QueuePointer(bool down, long pointer, Vector2 pixel)
    {
        var point = Letterbox.Fit(_frame.PixelWidth, _frame.PixelHeight).ToLayout(pixel);
        Queue(new PointerEvent(down ? PointerAction.Down : PointerAction.Up, pointer, point));
    }

    private void Queue(PointerEvent e)
    {
        if (_adPresses.Take(Ads, e, _runtime.Clock.Time))
        {
            // A game button held since before the ad came up lets go without being pressed.
            if (e.Action == PointerAction.Up) _runtime.QueuePointer(e with { Point = Nowhere });
            return;
        }
        _runtime.QueuePointer(e);
    }

    private void Key(SDL_Keycode key, bool repeat)
    {
        if (Ads is { Showing: not null } ads)
        {
            // The ad has the screen: Escape skips or closes it once that is allowed, and the game hears no key.
            if (key == SDL_Keycode.SDLK_ESCAPE && !repeat) ads.Skip();
            return;
        }
        var field = _runtime.FocusedInput;
        switch (key)
        {
            case SDL_Keycode.SDLK_SPACE when field is null && !repeat:
                // The tap button, as if pressed: only when it is on screen and nothing covers it.
                _runtime.PressBound("Click", null);
                break;
            case SDL_Keycode.SDLK_ESCAPE when field != null:
            case SDL_Keycode.SDLK_RETURN when field != null:
            case SDL_Keycode.SDLK_KP_ENTER when field != null:
                _runtime.ClearFocus();
                break;
            case SDL_Keycode.SDLK_ESCAPE when !repeat:
                // Escape closes the open panel as its close button would, whichever panel it is.
                if (_runtime.Started) _runtime.ActiveScene.Find<Interface>()?.ButtonFunctions(0);
                break;
            case SDL_Keycode.SDLK_BACKSPACE when field is { Text.Length: > 0 }:
                var cut = field.Text.Length >= 2 && char.IsLowSurrogate(field.Text[^1]) ? 2 : 1;
                field.Text = field.Text[..^cut];
                break;
        }
    }

    private void Type(string? typed)
    {
        if (_runtime.FocusedInput is not { } field || string.IsNullOrEmpty(typed) || Ads?.Showing != null) return;
        var text = field.Text + typed;
        if (text.Length > InputField.MaxLength)
        {
            var keep = InputField.MaxLength;
            if (char.IsHighSurrogate(text[keep - 1])) keep--;
            text = text[..keep];
        }
        field.Text = text;
    }

    /// <summary>The system's text input (and its on-screen keyboard, where there is one) is on while a field has the focus.</summary>
    private void SyncTextInput()
    {
        var wanted = _runtime.FocusedInput != null;
        if (wanted == _textInput) return;
        if (wanted) SDL_StartTextInput(_window);
        else SDL_StopTextInput(_window);
        _textInput = wanted;
    }

    private void Present()
    {
        _renderer.PressedAd = _adPresses.Held;
        // The frame buffer keeps the previous frame's pixels: only what changed since is drawn and copied.
        var changed = _renderer.DrawChanges(_frame.Canvas, _runtime.ActiveScene, _frame.PixelWidth, _frame.PixelHeight,
            _runtime.Clock.Time, _runtime.FocusedInput);
        _frame.Present(_sdlRenderer, changed);
        ButtonMap.Current?.WriteIfChanged(_runtime, _frame.PixelWidth, _frame.PixelHeight, _windowWidth, _windowHeight);
    }

    /// <summary>Sleeps out the rest of a display refresh when presenting did not wait for one.</summary>
    private void Pace(long frameStart)
    {
        var remaining = _framePeriodTicks - (Stopwatch.GetTimestamp() - frameStart);
        if (remaining <= 0) return;
        SDL_DelayPrecise((ulong)(remaining * 1_000_000_000.0 / Stopwatch.Frequency));
    }

    private void UpdateFramePeriod()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        var rate = mode != null && mode->refresh_rate > 1 ? mode->refresh_rate : FallbackRefreshRate;
        _framePeriodTicks = _benchOptions.NoVsync ? 0 : (long)(Stopwatch.Frequency / rate);
    }

    private void SetTitle(Scene scene) => SDL_SetWindowTitle(_window, "TapGame — " + scene.Theme.Title);

    /// <summary>The window's icon: the tap button on a rounded tile, drawn with the game's own art.</summary>
    private void SetIcon()
    {
        var icon = SDL_CreateSurface(IconSize, IconSize, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
        if (icon == null) return;
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(IconSize, IconSize, SKColorType.Bgra8888, SKAlphaType.Premul));
            WindowIcon.Draw(surface.Canvas, _renderer, IconSize);
            using var image = surface.Snapshot();
            // SDL wants straight alpha; Skia draws premultiplied, and converts on the way out.
            image.ReadPixels(new SKImageInfo(IconSize, IconSize, SKColorType.Bgra8888, SKAlphaType.Unpremul), icon->pixels, icon->pitch);
            SDL_SetWindowIcon(_window, icon);
        }
        finally
        {
            SDL_DestroySurface(icon);
        }
    }

    /// <summary>
    /// .NET leaves the C library in the "C" locale, in which Xlib cannot convert UTF-8: the window title would lose
    /// its dash and typed letters would not arrive. The user's locale is taken if it is UTF-8, else C.UTF-8.
    /// </summary>
    private static void UseUtf8Locale()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        const int characterTypes = 0; // LC_CTYPE
        static bool IsUtf8(nint name) =>
            Marshal.PtrToStringUTF8(name) is { } s && (s.Contains("UTF-8", StringComparison.OrdinalIgnoreCase) || s.Contains("utf8", StringComparison.OrdinalIgnoreCase));
        try
        {
            if (!IsUtf8(SetLocale(characterTypes, ""))) SetLocale(characterTypes, "C.UTF-8");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the title may show its dash garbled, which is all that depends on it.
        }
    }

    [DllImport("libc", EntryPoint = "setlocale", CharSet = CharSet.Ansi)]
    private static extern nint SetLocale(int category, string locale);

    private static string Error()
    {
        var error = SDL_GetError();
        return string.IsNullOrWhiteSpace(error) ? "SDL gave no reason" : error;
    }

    public void Dispose()
    {
        _runtime.SceneLoaded -= _onSceneLoaded;
        if (_textInput && _window != null) SDL_StopTextInput(_window);
        _frame.Dispose();
        if (_sdlRenderer != null) SDL_DestroyRenderer(_sdlRenderer);
        _sdlRenderer = null;
        if (_window != null) SDL_DestroyWindow(_window);
        _window = null;
        // Only the video part is ours: audio, where it runs, belongs to the audio backend.
        if (_videoStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        _videoStarted = false;
    }
}
