/*
 * Draws real game scenes with SceneRenderer into a PNG or an in-memory bitmap and judges them by
 * sampling pixels, so no reference images are needed. Each test builds its own TestGame, brings it
 * to the wanted screen and draws it with renderers that load from the shared assets folder. Sample
 * points come from layout coordinates and must be scaled when the bitmap is smaller than the
 * layout. Where a test changes the scene, the change is made or a frame is run first, and the next
 * draw shows it.
 */
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

public class SceneRendererTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void A_screenshot_of_the_main_panel_is_a_png_of_the_scaled_layout()
    {
        var game = new TestGame();
        game.PlayFirstRun();
        // The GUID keeps parallel or repeated runs from meeting in the same file.
        var file = Path.Combine(Path.GetTempPath(), $"tapgame-shot-{Guid.NewGuid():N}.png");
        try
        {
            // The 0.5 scale is what makes the expected size below half the layout in each
            // direction.
            using (var renderer = new SceneRenderer(Assets)) renderer.SaveScreenshot(game.Scene, file, game.Runtime.Clock.Time, 0.5f);
            using var bitmap = SKBitmap.Decode(file);
            Assert.Equal(Layout.Width / 2, bitmap.Width);
            Assert.Equal(Layout.Height / 2, bitmap.Height);

            // The bottom bar's own colour at its plain corner, and plenty of drawing besides.
            Assert.Equal(SceneRenderer.ToSk(game.Scene.Theme.Colours["panelDark"]), bitmap.GetPixel(3, bitmap.Height - 3));
            var colours = new HashSet<SKColor>();
            // Every fourth pixel in each direction reads about a sixteenth of the picture, which
            // is plenty for a colour count.
            for (var y = 0; y < bitmap.Height; y += 4)
                for (var x = 0; x < bitmap.Width; x += 4) colours.Add(bitmap.GetPixel(x, y));
            Assert.True(colours.Count > 100, $"only {colours.Count} colours: the screen is nearly empty");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_pressed_button_draws_darker_and_smaller()
    {
        var game = new TestGame();
        game.PlayFirstRun();
        var tap = (Button)game.Scene.FindNode("TapButton")!;
        using var renderer = new SceneRenderer(Assets);
        using var bitmap = new SKBitmap(Layout.Width, Layout.Height);
        using var canvas = new SKCanvas(bitmap);
        // The rim of the button sits just inside its rect; a pressed button shrinks away from it.
        var rim = (X: (int)(tap.LayoutCentre.X), Y: (int)(tap.LayoutOrigin.Y + 10));
        // Halfway between the centre and the edge, so a slightly shrunken button still covers the
        // point and face is compared with face.
        var face = (X: (int)tap.LayoutCentre.X, Y: (int)(tap.LayoutCentre.Y + tap.LocalRect.Height * 0.25f));

        renderer.Draw(canvas, game.Scene, Layout.Width, Layout.Height, 0);
        var rimUp = bitmap.GetPixel(rim.X, rim.Y);
        var faceUp = bitmap.GetPixel(face.X, face.Y);
        // The press is merely queued here; RunFrame handles it, so the frame has to run before
        // Pressed is read or the second picture drawn.
        game.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, 1, tap.LayoutCentre));
        game.Runtime.RunFrame(1.0 / 60);
        Assert.True(tap.Pressed);
        renderer.Draw(canvas, game.Scene, Layout.Width, Layout.Height, 0);

        Assert.NotEqual(rimUp, bitmap.GetPixel(rim.X, rim.Y));
        var faceDown = bitmap.GetPixel(face.X, face.Y);
        // The channel sum serves as brightness, so the test does not depend on an exact shade.
        Assert.True(faceDown.Red + faceDown.Green + faceDown.Blue < faceUp.Red + faceUp.Green + faceUp.Blue, "the pressed face should be darker");
    }

    [Fact]
    public void A_panel_opens_with_a_short_fade_that_only_the_drawing_sees()
    {
        var game = TestGame.Playing();
        using var live = new SceneRenderer(Assets);
        using var bitmap = new SKBitmap(Layout.Width / 2, Layout.Height / 2);
        using var canvas = new SKCanvas(bitmap);
        var store = game.Ui.StorePanel;
        var card = store.Children[0];
        // The bitmap is half the layout, so layout coordinates are halved. The 40 is added after
        // halving and so counts bitmap pixels, 80 in layout units.
        var probe = (X: (int)(card.LayoutCentre.X / 2), Y: (int)(card.LayoutOrigin.Y / 2) + 40);
        // Each call moves the game on by a sixtieth of a second before drawing, so sampling also
        // advances the fade.
        SKColor Frame(SceneRenderer renderer)
        {
            game.Runtime.RunFrame(1.0 / 60);
            renderer.Draw(canvas, game.Scene, bitmap.Width, bitmap.Height, game.Runtime.Clock.Time);
            return bitmap.GetPixel(probe.X, probe.Y);
        }

        // The live renderer must draw the panel closed once, or it would have no opening to
        // notice.
        Frame(live);
        game.Press("ButtonFunctions", 4);
        var opening = Frame(live);
        // Fifteen frames are a quarter of a second, by which time the fade has to be over.
        for (var i = 0; i < 15; i++) Frame(live);
        var open = Frame(live);

        // A renderer that never saw it open draws the panel at rest, as a screenshot long after would.
        using var fresh = new SceneRenderer(Assets);
        Assert.Equal(Frame(fresh), open);
        Assert.NotEqual(open, opening);
        // The node keeps scale 1, so the effect lives in the renderer and game logic reads an
        // unchanged scene.
        Assert.Equal(System.Numerics.Vector3.One, card.Scale);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1000, 900)]
    public void Art_copied_from_kept_pictures_looks_as_drawn_from_its_paths(int width, int height)
    {
        var game = TestGame.Playing();
        game.Press("ButtonFunctions", 4);
        for (var i = 0; i < 60; i++) game.Runtime.RunFrame(1.0 / 60);
        // No game frame runs between the two shots, so both draw the same scene at the same clock
        // time and differ in KeepsPictures alone. The caller owns the returned bitmap.
        SKBitmap Shot(bool keeps)
        {
            using var renderer = new SceneRenderer(Assets) { KeepsPictures = keeps };
            var bitmap = new SKBitmap(width, height);
            using var canvas = new SKCanvas(bitmap);
            // The second frame keeps the pictures, the third copies them.
            for (var i = 0; i < 3; i++) renderer.Draw(canvas, game.Scene, width, height, game.Runtime.Clock.Time);
            return bitmap;
        }

        using var drawn = Shot(keeps: false);
        using var copied = Shot(keeps: true);
        // Kept pictures are blended onto the screen as a whole, so an edge may round a few levels apart; a piece cut
        // short or out of place is far more.
        int off = 0, worst = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                SKColor a = drawn.GetPixel(x, y), b = copied.GetPixel(x, y);
                // The largest difference over red, green and blue; alpha is not compared.
                var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                if (d > 8) off++;
                worst = Math.Max(worst, d);
            }
        // One pixel in a thousand may be off: 360 at 450 by 800, and 900 at 1000 by 900.
        Assert.True(off <= width * height / 1000 && worst <= 24, $"{off} pixels more than 8 levels apart, the worst {worst}");
    }

    /// <summary>
    /// The rows sit on either side of the boundary: 1 must already colour the bar's left end, and 0
    /// must not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_export_bar_shows_any_resource_at_all(int resources, bool barShown)
    {
        var game = new TestGame();
        game.PlayFirstRun();
        game.Get<Interface>().ButtonFunctions(3);
        var slider = (Slider)game.Scene.FindNode("sliderExport")!;
        slider.Value = resources;
        using var bitmap = new SKBitmap(Layout.Width, Layout.Height);
        // The bitmap is declared outside this block because it is read after the canvas and
        // renderer are gone.
        using (var canvas = new SKCanvas(bitmap))
        using (var renderer = new SceneRenderer(Assets)) renderer.Draw(canvas, game.Scene, Layout.Width, Layout.Height, game.Runtime.Clock.Time);

        // Just inside the bar's round left end, on its middle line.
        var at = slider.LayoutOrigin + new System.Numerics.Vector2(slider.LocalRect.Height / 2, slider.LocalRect.Height / 2);
        var pixel = bitmap.GetPixel((int)at.X, (int)at.Y);
        Assert.Equal(barShown, pixel == SceneRenderer.ToSk(slider.Bar));
    }
}
