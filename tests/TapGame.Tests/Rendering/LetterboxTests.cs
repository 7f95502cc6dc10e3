/*
 * Checks the mapping between window pixels and layout units that Letterbox.Fit returns, first by
 * its numbers and by a round trip through both directions. The other two tests tie it to its
 * users: a press on a bar must hit nothing in the scene, and the renderer must put the layout's
 * edges where the mapping says they are.
 */
using System.Numerics;
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// The tighter side sets the scale and the spare room is split in two. For 2560 by 1440 the
    /// height gives 1440 / 1280 = 1.125, the layout becomes 720 * 1.125 = 810 wide, and each bar is
    /// (2560 - 810) / 2 = 875.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0f, 0f)]     // the layout's own size
    [InlineData(450, 800, 0.625f, 0f, 0f)]  // the same shape, smaller
    [InlineData(1440, 1280, 1f, 360f, 0f)]  // wider: bars left and right
    [InlineData(450, 1000, 0.625f, 0f, 100f)] // taller: bars above and below
    [InlineData(2560, 1440, 1.125f, 875f, 0f)] // a landscape monitor
    public void The_layout_fits_centred_with_its_aspect_kept(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1440, 1280)]
    [InlineData(333, 1001)]
    public void A_window_pixel_maps_to_layout_and_back(int width, int height)
    {
        var box = Letterbox.Fit(width, height);
        // Opposite corners and two points inside, one with a fraction. A scale such as 333 / 720
        // is not exact in a float, so the results are compared to two decimals.
        foreach (var layout in new[] { Vector2.Zero, new Vector2(Layout.Width, Layout.Height), new Vector2(360, 820), new Vector2(17.5f, 1203) })
        {
            var back = box.ToLayout(box.ToPixels(layout));
            Assert.Equal(layout.X, back.X, 2);
            Assert.Equal(layout.Y, back.Y, 2);
        }
        // The window's centre is the layout's centre, whatever the window's shape.
        var centre = box.ToLayout(new Vector2(width / 2f, height / 2f));
        Assert.Equal(Layout.Width / 2f, centre.X, 2);
        Assert.Equal(Layout.Height / 2f, centre.Y, 2);
    }

    [Fact]
    public void A_press_on_a_bar_lands_outside_the_layout_and_takes_nothing()
    {
        var game = new TestGame();
        var box = Letterbox.Fit(1440, 1280);
        // At this size the scale is 1 and the left bar is 360 wide, so x = 100 becomes -260 in the
        // layout.
        var onBar = box.ToLayout(new Vector2(100, 640));
        Assert.True(onBar.X < 0);
        Assert.Null(game.Scene.HitTest(onBar));
    }

    [Fact]
    public void The_renderer_draws_the_layout_where_the_mapping_puts_it()
    {
        var game = new TestGame();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        // A window wider than the layout's shape, to get side bars: the scale is 800 / 1280 =
        // 0.625, the layout is 450 wide and spans x from 275 to 725.
        const int width = 1000, height = 800;
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap)) renderer.Draw(canvas, game.Scene, width, height, 0);

        var box = Letterbox.Fit(width, height);
        var left = (int)box.ToPixels(Vector2.Zero).X;
        var right = (int)box.ToPixels(new Vector2(Layout.Width, 0)).X;
        // The start screen fills the layout with the theme's background.
        var background = SceneRenderer.ToSk(game.Scene.Theme.Colours["background"]);
        // The probes sit two or three pixels either side of each edge, clear of any blending on
        // the edge itself, yet close enough that a layout drawn several pixels off fails.
        AssertBar(bitmap.GetPixel(left - 2, height / 2));
        Assert.Equal(background, bitmap.GetPixel(left + 2, 4));
        Assert.Equal(background, bitmap.GetPixel(right - 3, height - 4));
        AssertBar(bitmap.GetPixel(right + 2, height / 2));

        // A bar is the game's own world dimmed: darker than the layout beside it, never the plain near-black.
        void AssertBar(SKColor bar)
        {
            Assert.NotEqual(SceneRenderer.BarColour, bar);
            Assert.True(bar.Red + bar.Green + bar.Blue < background.Red + background.Green + background.Blue, $"bar {bar} is not darker than {background}");
        }
    }
}
