/*
 * Opens an SDL window, repaints it in one flat colour until it is closed or enough frames are
 * counted, and writes start-up, CPU, tap and memory figures to the report. Open must return null
 * before Run is called, and Dispose releases whatever Open managed to create. Each turn of Run
 * sizes the frame buffer, takes events, presents and sleeps. A mouse release reaches the next
 * present through two shared fields, the colour flag and the time of the release.
 */
using System.Diagnostics;
using System.Globalization;
using SDL;
using SkiaSharp;
using TapGame.Desktop.Window;
using static SDL.SDL3;

namespace TapGame.Floor;

/// <summary>
/// The least a window like the game's can cost: the same SDL window, renderer and vsync, the same Skia surface over
/// the same pixel memory and the same streaming texture; every frame a clear, a copy and a present, then a sleep to
/// the next refresh. A press turns the clear colour over, so the floor has a tap-to-pixels figure of its own.
/// </summary>
public sealed unsafe class FloorWindow : IDisposable
{
    private const double FallbackRefreshRate = 60;

    private readonly FloorOptions _options;
    private readonly TextWriter _report;
    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private readonly FrameBuffer _frame = new();
    /// <summary>
    /// Zero with vsync off, which makes Pace return at once.
    /// </summary>
    private long _framePeriodTicks;
    private bool _closed, _videoStarted, _lit;
    /// <summary>
    /// Zero means no release is waiting to be timed.
    /// </summary>
    private ulong _pressedAtNs; // SDL's clock, as event timestamps are

    public FloorWindow(FloorOptions options, TextWriter report)
    {
        _options = options;
        _report = report;
    }

    /// <summary>
    /// Returns null on success, otherwise SDL's error text; what was created before a failure stays
    /// in the fields for Dispose.
    /// </summary>
    public string? Open()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return SDL_GetError();
        _videoStarted = true;
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        _window = SDL_CreateWindow("TapGame floor", _options.Width, _options.Height, flags);
        if (_window == null) return SDL_GetError();
        _renderer = SDL_CreateRenderer(_window, (byte*)null);
        if (_renderer == null) return SDL_GetError();
        SDL_SetRenderVSync(_renderer, _options.NoVsync ? 0 : 1);
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        // No display mode, or a rate of 1 or less, falls back to 60, a period of about 16.67 ms.
        var rate = mode != null && mode->refresh_rate > 1 ? mode->refresh_rate : FallbackRefreshRate;
        _framePeriodTicks = _options.NoVsync ? 0 : (long)(Stopwatch.Frequency / rate);
        return null;
    }

    public void Run()
    {
        var firstFrame = true;
        long warmUpEnds = 0, counted = 0;
        TimeSpan cpuAtStart = default;
        long wallAtStart = 0;
        while (!_closed)
        {
            var frameStart = Stopwatch.GetTimestamp();
            MeasureWindow();
            PollEvents();
            if (_closed) break;
            Present();

            if (firstFrame)
            {
                firstFrame = false;
                Line($"first-frame-unix-ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}"
                     + $" first-frame-since-start-ms {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F1}"
                     + $" renderer {SDL_GetRendererName(_renderer)} pixels {_frame.PixelWidth}x{_frame.PixelHeight}");
                // The warm-up runs from the end of the first frame, so the time to open the window
                // is not part of it.
                warmUpEnds = Stopwatch.GetTimestamp() + (long)(_options.WarmUpSeconds * Stopwatch.Frequency);
            }
            else if (wallAtStart == 0 && Stopwatch.GetTimestamp() >= warmUpEnds)
            {
                // This frame only takes the starting readings; counting begins with the next. With
                // no warm-up and 3 frames asked for, the loop presents five: the first, this one
                // and three counted. Without a frame limit the comparison below is never true, so
                // only closing ends the loop.
                wallAtStart = Stopwatch.GetTimestamp();
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            else if (wallAtStart != 0 && ++counted == _options.Frames) break;
            Pace(frameStart);
        }
        // Closing during the warm-up leaves nothing counted, and the division below needs at least
        // one frame.
        if (counted > 0)
        {
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
            var wall = Stopwatch.GetElapsedTime(wallAtStart).TotalMilliseconds;
            Line($"frames {counted} cpu-ms {cpu:F1} wall-ms {wall:F1} cpu-per-frame-ms {cpu / counted:F4}");
        }
        Line($"peak-rss-kb {FrameBuffer.PeakResidentKb()}");
    }

    private void MeasureWindow()
    {
        // Asked every frame, since the window can be resized and its pixels may outnumber the
        // requested size on a dense display.
        int pw, ph;
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        _frame.Fit(_renderer, pw, ph);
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
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP: // a button acts on release, so a tap shows then
                    _lit = !_lit;
                    // Of several releases before one present, the earliest is timed, though each
                    // turns the colour over.
                    if (_pressedAtNs == 0) _pressedAtNs = e.button.timestamp;
                    break;
            }
        }
    }

    private void Present()
    {
        _frame.Canvas.Clear(_lit ? new SKColor(0x30, 0x30, 0x40) : SKColors.Black);
        if (_options.PrecisePacing) SDL_RenderClear(_renderer);
        _frame.Present(_renderer, new SKRectI(0, 0, _frame.PixelWidth, _frame.PixelHeight));
        if (_pressedAtNs != 0)
        {
            Line($"tap-to-present-ms {(SDL_GetTicksNS() - _pressedAtNs) / 1e6:F3} frames 1");
            _pressedAtNs = 0;
        }
    }

    private void Pace(long frameStart)
    {
        // Sleeps only for what the work left over: 4 ms spent of 16.67 leaves 12.67. An overrun is
        // not carried into the next frame.
        var remaining = _framePeriodTicks - (Stopwatch.GetTimestamp() - frameStart);
        if (remaining <= 0) return;
        var ns = (ulong)(remaining * 1_000_000_000.0 / Stopwatch.Frequency);
        if (_options.PrecisePacing) SDL_DelayPrecise(ns);
        else SDL_DelayNS(ns);
    }

    private void Line(string line)
    {
        _report.WriteLine(line);
        _report.Flush();
    }



    public void Dispose()
    {
        // Released in reverse order of dependence: frame, renderer, window, then video.
        _frame.Dispose();
        if (_renderer != null) SDL_DestroyRenderer(_renderer);
        _renderer = null;
        if (_window != null) SDL_DestroyWindow(_window);
        _window = null;
        if (_videoStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        _videoStarted = false;
    }
}
