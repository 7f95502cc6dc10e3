/*
 * Averages the managed bytes allocated by three actions on the main panel: a bare runtime frame, a
 * tap with its frames, and a frame also drawn to an off-screen surface. Run passes each action to
 * PerCall. They share one game, so each measurement continues from the state the previous one
 * left.
 */
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Benchmarks;

/// <summary>Managed bytes a steady frame and a tap allocate on the main panel: the runtime alone, and with drawing.</summary>
public static class Allocations
{
    private const int WarmUp = 600, Frames = 600, Taps = 1000, FramesPerTap = 6;

    public static int Run()
    {
        var game = new BenchGame().OnTheMainPanel();
        Console.WriteLine($"alloc-runtime-frame-bytes {PerCall(WarmUp, Frames, () => game.Runtime.RunFrame(BenchGame.Frame)):F1}");
        Console.WriteLine($"alloc-tap-bytes {PerCall(100, Taps, () => Tap(game)):F1} (a tap and its {FramesPerTap} frames)");

        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(450, 800, SKColorType.Bgra8888, SKAlphaType.Premul));
        var drawn = PerCall(WarmUp, Frames, () =>
        {
            game.Runtime.RunFrame(BenchGame.Frame);
            renderer.Draw(surface.Canvas, game.Scene, 450, 800, game.Runtime.Clock.Time);
        });
        Console.WriteLine($"alloc-drawn-frame-bytes {drawn:F1}");
        return 0;
    }

    private static void Tap(BenchGame game)
    {
        game.Press("Click");
        for (var f = 0; f < FramesPerTap; f++) game.Runtime.RunFrame(BenchGame.Frame);
    }

    /// <summary>
    /// Runs the action warmUp times uncounted to keep one-time allocations out, then divides the
    /// growth of this thread's counter by count. Allocations on other threads are not included.
    /// </summary>
    private static double PerCall(int warmUp, int count, Action action)
    {
        for (var i = 0; i < warmUp; i++) action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }
}
