/*
 * Draws one frame off screen with the focus on a button that touches the window's left edge, then
 * reads the pixels back to find its ring there.
 */
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Tests.Rendering;

public class FocusRingTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_ring_on_a_button_at_the_window_edge_is_drawn_inside_it()
    {
        var game = TestGame.Playing();
        var button = game.Scene.FindNode("DeveloperButton")!;
        // The case needs a button at x = 0, where a ring drawn around its outside would be cut
        // off.
        Assert.Equal(0, button.HitArea.X);
        using var renderer = new SceneRenderer(Assets) { FocusedButton = button };
        using var bitmap = new SKBitmap(new SKImageInfo(720, 1280, SKColorType.Bgra8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap)) renderer.Draw(canvas, game.Scene, 720, 1280, game.Runtime.Clock.Time);

        // The ring's white stroke runs down the left edge beside the button, not off the canvas.
        var middle = (int)(button.HitArea.Y + button.HitArea.Height / 2);
        // The smallest channel measures whiteness: (255, 220, 0) scores 0, so a bright colour
        // can't pass for the ring.
        var whitest = Enumerable.Range(0, 8).Max(x => bitmap.GetPixel(x, middle) is var p ? Math.Min(p.Red, Math.Min(p.Green, p.Blue)) : 0);
        Assert.True(whitest > 230, $"no ring at the left edge: the brightest of the first 8 columns is {whitest}");
    }
}
