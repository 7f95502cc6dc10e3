using System.Diagnostics;
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Benchmarks;

/// <summary>
/// What drawing a frame of the main panel costs on this thread: the renderer into a window-sized surface, with the
/// glow turning and a tap ten times a second so the sparkle and the floating texts run, as in the steady-frame run;
/// drawn whole, drawn by its changes as the window does, and by its changes with no taps (idle).
/// </summary>
public static class DrawCost
{
    private const int WarmUp = 600, TapEvery = 6;

    public static int Run(int frames, int width, int height)
    {
        Measure("whole, tapping", frames, width, height, onlyChanges: false, tapping: true);
        Measure("changes, tapping", frames, width, height, onlyChanges: true, tapping: true);
        Measure("changes, idle", frames, width, height, onlyChanges: true, tapping: false);
        return 0;
    }

    private static void Measure(string what, int frames, int width, int height, bool onlyChanges, bool tapping)
    {
        var game = new BenchGame().OnTheMainPanel();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        var drawing = 0L;
        var pixels = 0L;
        for (var i = -WarmUp; i < frames; i++)
        {
            if (tapping && i % TapEvery == 0) game.Press("Click");
            game.Runtime.RunFrame(BenchGame.Frame);
            var start = Stopwatch.GetTimestamp();
            var changed = new SKRectI(0, 0, width, height);
            if (onlyChanges) changed = renderer.DrawChanges(surface.Canvas, game.Scene, width, height, game.Runtime.Clock.Time);
            else renderer.Draw(surface.Canvas, game.Scene, width, height, game.Runtime.Clock.Time);
            surface.Flush();
            if (i < 0) continue;
            drawing += Stopwatch.GetTimestamp() - start;
            pixels += (long)changed.Width * changed.Height;
        }
        Console.WriteLine($"draw-frame-ms {drawing * 1000.0 / Stopwatch.Frequency / frames:F4} {what}: {frames} frames at {width}x{height}, "
            + $"{100.0 * pixels / frames / (width * height):F0} % of the pixels redrawn");
    }
}
