using System.Diagnostics;
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Benchmarks;

/// <summary>
/// What drawing a frame of the main panel costs on this thread: the renderer into a window-sized surface, with the
/// glow turning and a tap ten times a second so the sparkle and the floating texts run, as in the steady-frame run.
/// </summary>
public static class DrawCost
{
    private const int WarmUp = 600, TapEvery = 6;

    public static int Run(int frames, int width, int height)
    {
        var game = new BenchGame().OnTheMainPanel();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        for (var i = 0; i < WarmUp; i++) Frame(game, renderer, surface, i, width, height);

        var drawing = 0L;
        for (var i = 0; i < frames; i++)
        {
            if (i % TapEvery == 0) game.Press("Click");
            game.Runtime.RunFrame(BenchGame.Frame);
            var start = Stopwatch.GetTimestamp();
            renderer.Draw(surface.Canvas, game.Scene, width, height, game.Runtime.Clock.Time);
            surface.Flush();
            drawing += Stopwatch.GetTimestamp() - start;
        }
        Console.WriteLine($"draw-frame-ms {drawing * 1000.0 / Stopwatch.Frequency / frames:F4} ({frames} frames at {width}x{height}, tapping)");
        return 0;
    }

    private static void Frame(BenchGame game, SceneRenderer renderer, SKSurface surface, int i, int width, int height)
    {
        if (i % TapEvery == 0) game.Press("Click");
        game.Runtime.RunFrame(BenchGame.Frame);
        renderer.Draw(surface.Canvas, game.Scene, width, height, game.Runtime.Clock.Time);
    }
}
