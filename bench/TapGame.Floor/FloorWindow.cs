using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace TapGame.Floor;

/// <summary>
/// The game's window with nothing in it: the same SDL window, renderer, vsync and pacing, the same Skia surface over
/// the same pixel memory, the same streaming texture and the same copy and present every frame. Only the drawing is
/// a clear. A press turns the clear colour over, so the floor has a tap-to-pixels figure of its own.
/// </summary>
public sealed unsafe class FloorWindow : IDisposable
{
    private const double FallbackRefreshRate = 60;

    private readonly FloorOptions _options;
    private readonly TextWriter _report;
    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private SDL_Texture* _texture;
    private SKSurface? _surface;
    private SKCanvas? _canvas;
    private nint _pixels;
    private int _rowBytes, _pixelWidth, _pixelHeight;
    private long _framePeriodTicks;
    private bool _closed, _videoStarted, _lit;
    private ulong _pressedAtNs; // SDL's clock, as event timestamps are

    public FloorWindow(FloorOptions options, TextWriter report)
    {
        _options = options;
        _report = report;
    }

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
                     + $" renderer {SDL_GetRendererName(_renderer)} pixels {_pixelWidth}x{_pixelHeight}");
                warmUpEnds = Stopwatch.GetTimestamp() + (long)(_options.WarmUpSeconds * Stopwatch.Frequency);
            }
            else if (wallAtStart == 0 && Stopwatch.GetTimestamp() >= warmUpEnds)
            {
                wallAtStart = Stopwatch.GetTimestamp();
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            else if (wallAtStart != 0 && ++counted == _options.Frames) break;
            Pace(frameStart);
        }
        if (counted > 0)
        {
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
            var wall = Stopwatch.GetElapsedTime(wallAtStart).TotalMilliseconds;
            Line($"frames {counted} cpu-ms {cpu:F1} wall-ms {wall:F1} cpu-per-frame-ms {cpu / counted:F4}");
        }
        Line($"peak-rss-kb {PeakResidentKb()}");
    }

    private void MeasureWindow()
    {
        int pw, ph;
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        if (pw == _pixelWidth && ph == _pixelHeight && _texture != null) return;
        _pixelWidth = Math.Max(1, pw);
        _pixelHeight = Math.Max(1, ph);
        ReleaseFrameBuffer();
        _texture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888,
            SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, _pixelWidth, _pixelHeight);
        if (_texture == null) throw new InvalidOperationException("SDL could not make the frame texture: " + SDL_GetError());
        SDL_SetTextureBlendMode(_texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        _rowBytes = _pixelWidth * 4;
        _pixels = (nint)NativeMemory.Alloc((nuint)(_rowBytes * _pixelHeight));
        var info = new SKImageInfo(_pixelWidth, _pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul);
        _surface = SKSurface.Create(info, _pixels, _rowBytes)
                   ?? throw new InvalidOperationException($"Skia could not draw into a {_pixelWidth}x{_pixelHeight} frame.");
        _canvas = _surface.Canvas;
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
                    if (_pressedAtNs == 0) _pressedAtNs = e.button.timestamp;
                    break;
            }
        }
    }

    private void Present()
    {
        _canvas!.Clear(_lit ? new SKColor(0x30, 0x30, 0x40) : SKColors.Black);
        _surface!.Flush();
        SDL_UpdateTexture(_texture, null, _pixels, _rowBytes);
        SDL_RenderClear(_renderer);
        SDL_RenderTexture(_renderer, _texture, null, null);
        SDL_RenderPresent(_renderer);
        if (_pressedAtNs != 0)
        {
            Line($"tap-to-present-ms {(SDL_GetTicksNS() - _pressedAtNs) / 1e6:F3} frames 1");
            _pressedAtNs = 0;
        }
    }

    private void Pace(long frameStart)
    {
        var remaining = _framePeriodTicks - (Stopwatch.GetTimestamp() - frameStart);
        if (remaining > 0) SDL_DelayPrecise((ulong)(remaining * 1_000_000_000.0 / Stopwatch.Frequency));
    }

    private void Line(string line)
    {
        _report.WriteLine(line);
        _report.Flush();
    }

    private static string PeakResidentKb()
    {
        const string prefix = "VmHWM:";
        try
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith(prefix, StringComparison.Ordinal))
                    return l[prefix.Length..].Trim().Split(' ')[0];
        }
        catch (IOException) { }
        return "unknown";
    }

    private void ReleaseFrameBuffer()
    {
        _canvas = null;
        _surface?.Dispose();
        _surface = null;
        if (_pixels != 0) NativeMemory.Free((void*)_pixels);
        _pixels = 0;
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = null;
    }

    public void Dispose()
    {
        ReleaseFrameBuffer();
        if (_renderer != null) SDL_DestroyRenderer(_renderer);
        _renderer = null;
        if (_window != null) SDL_DestroyWindow(_window);
        _window = null;
        if (_videoStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        _videoStarted = false;
    }
}
