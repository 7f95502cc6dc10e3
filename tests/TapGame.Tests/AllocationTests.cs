using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Doubles;

namespace TapGame.Tests;

/// <summary>
/// A tap game runs for hours: a frame that allocates is a collection waiting to stutter. These count bytes on the
/// test's own thread, so other tests running alongside do not disturb them.
/// </summary>
[Trait(TestCost.Category, TestCost.Slow)]
public class AllocationTests
{
    private const double Frame = 1.0 / 60;
    private const int WarmUpFrames = 600;
    private const int SteadyFrames = 600;

    /// <summary>A stored game past its first run, online, with ads started: the main panel as a player sees it.</summary>
    private static TestGame OnTheMainPanel()
    {
        var g = TestGame.WithWeb(new ScriptedWebRequests(10));
        g.PlayFirstRun();
        Assert.True(g.Ui.MainGamePanel.ActiveInHierarchy, "the first run should end on the main panel");
        for (var i = 0; i < WarmUpFrames; i++) g.Runtime.RunFrame(Frame);
        return g;
    }

    [Fact]
    public void A_steady_frame_of_the_runtime_allocates_nothing()
    {
        var g = OnTheMainPanel();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < SteadyFrames; i++) g.Runtime.RunFrame(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_tap_with_its_frames_allocates_at_most_a_kilobyte()
    {
        const int taps = 1000, framesPerTap = 6; // ten taps a second, a fast player
        var g = OnTheMainPanel();
        for (var i = 0; i < 100; i++) TapAndRun(g, framesPerTap); // every road of a tap, the save included, once JIT-ed

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < taps; i++) TapAndRun(g, framesPerTap);
        var perTap = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)taps;

        Assert.True(perTap <= 1024, $"a tap allocates {perTap:F0} bytes on average");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_a_steady_main_panel_allocates_nothing(bool onlyChanges)
    {
        var g = OnTheMainPanel();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(450, 800, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        for (var i = 0; i < WarmUpFrames; i++) RunAndDraw(g, renderer, canvas, onlyChanges);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < SteadyFrames; i++) RunAndDraw(g, renderer, canvas, onlyChanges);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Moving_the_keyboard_focus_and_drawing_its_ring_allocates_nothing()
    {
        var g = OnTheMainPanel();
        var focus = new ButtonFocus();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(450, 800, SKColorType.Rgba8888, SKAlphaType.Premul));
        FocusFrames(g, focus, renderer, surface.Canvas);

        var before = GC.GetAllocatedBytesForCurrentThread();
        FocusFrames(g, focus, renderer, surface.Canvas);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // What the window does each frame while a player walks the bar with the arrows.
    private static void FocusFrames(TestGame g, ButtonFocus focus, SceneRenderer renderer, SKCanvas canvas)
    {
        for (var i = 0; i < SteadyFrames; i++)
        {
            if (i % 10 == 0) focus.Move(g.Scene, g.Ads, i % 80 < 40 ? FocusMove.Left : FocusMove.Right);
            g.Runtime.RunFrame(Frame);
            renderer.FocusedButton = focus.Follow(g.Scene, g.Ads);
            renderer.DrawChanges(canvas, g.Scene, 450, 800, g.Runtime.Clock.Time);
        }
    }

    private static void TapAndRun(TestGame g, int frames)
    {
        var problem = g.Runtime.PressBound("Click", null);
        if (problem != null) Assert.Fail(problem);
        for (var f = 0; f < frames; f++) g.Runtime.RunFrame(Frame);
    }

    private static void RunAndDraw(TestGame g, SceneRenderer renderer, SKCanvas canvas, bool onlyChanges)
    {
        g.Runtime.RunFrame(Frame);
        if (onlyChanges) renderer.DrawChanges(canvas, g.Scene, 450, 800, g.Runtime.Clock.Time);
        else renderer.Draw(canvas, g.Scene, 450, 800, g.Runtime.Clock.Time);
    }
}
