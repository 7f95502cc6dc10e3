using System.Diagnostics;
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Benchmarks;

/// <summary>
/// What drawing a frame of the main panel costs on this thread: the renderer into a window-sized surface, with the
/// glow turning and a tap ten times a second so the sparkle and the floating texts run, as in the steady-frame run;
/// drawn whole, drawn by its changes as the window does, and by its changes with no taps (idle). The frame rate is
/// the game's: at 60 a frame shows a sixtieth of a second of change, with vsync off far less.
/// </summary>
public static class DrawCost
{
    private const int WarmUpSeconds = 10, TapsPerSecond = 10;

    public static int Run(int frames, int width, int height, int rate)
    {
        Measure("whole, tapping", frames, width, height, rate, onlyChanges: false, tapping: true);
        Measure("changes, tapping", frames, width, height, rate, onlyChanges: true, tapping: true);
        Measure("changes, idle", frames, width, height, rate, onlyChanges: true, tapping: false);
        return 0;
    }

    private static void Measure(string what, int frames, int width, int height, int rate, bool onlyChanges, bool tapping)
    {
        var tapEvery = Math.Max(1, rate / TapsPerSecond);
        var game = new BenchGame().OnTheMainPanel();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        var drawing = 0L;
        var pixels = 0L;
        for (var i = -WarmUpSeconds * rate; i < frames; i++)
        {
            if (tapping && i % tapEvery == 0) game.Press("Click");
            game.Runtime.RunFrame(1.0 / rate);
            var start = Stopwatch.GetTimestamp();
            var changed = new SKRectI(0, 0, width, height);
            if (onlyChanges) changed = renderer.DrawChanges(surface.Canvas, game.Scene, width, height, game.Runtime.Clock.Time);
            else renderer.Draw(surface.Canvas, game.Scene, width, height, game.Runtime.Clock.Time);
            surface.Flush();
            if (i < 0) continue;
            drawing += Stopwatch.GetTimestamp() - start;
            pixels += (long)changed.Width * changed.Height;
        }
        Console.WriteLine($"draw-frame-ms {drawing * 1000.0 / Stopwatch.Frequency / frames:F4} {what}: {frames} frames at {width}x{height}, {rate} a second, "
            + $"{100.0 * pixels / frames / (width * height):F0} % of the pixels redrawn");
    }
}
