using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

[Trait(TestCost.Category, TestCost.Slow)]
public class FrameDamageTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private const int Width = 225, Height = 400;

    /// <summary>
    /// The window draws only what changed onto the previous frame's pixels. Whatever the game does, each such frame
    /// must be exactly the frame drawn whole: a stale box left on screen is a fault the player sees.
    /// </summary>
    [Theory]
    [InlineData("as a new player plays", 0, false)]
    // Every row affordable: each wears the accent outline as the shop opens.
    [InlineData("rich at the shop", 3_000_000, false)]
    // The bonus panel pops in where the glow redraws every frame.
    [InlineData("the free present paid", 0, true)]
    public void Every_frame_drawn_by_its_changes_is_the_frame_drawn_whole(string play, int moneyAtShop, bool present)
    {
        var game = TestGame.Playing();
        using var byChanges = new SceneRenderer(Assets);
        using var whole = new SceneRenderer(Assets);
        using var kept = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var fresh = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var keptCanvas = new SKCanvas(kept);
        var frames = 0;
        var partial = 0;

        void Run(string step, int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Runtime.RunFrame(1.0 / 60);
                var time = game.Runtime.Clock.Time;
                var changed = byChanges.DrawChanges(keptCanvas, game.Scene, Width, Height, time, game.Runtime.FocusedInput);
                using (var canvas = new SKCanvas(fresh)) whole.Draw(canvas, game.Scene, Width, Height, time, game.Runtime.FocusedInput);
                frames++;
                if (changed.Width * changed.Height < Width * Height) partial++;
                // Kept pictures and pieces drawn directly may round an edge a few levels apart, as the frame drawn
                // whole does between its own first frames; anything left standing from an older frame is far more.
                var (worst, x, y) = WorstDifference(kept, fresh);
                if (worst > 8) Assert.Fail($"{play}: {step}, frame {i}: pixel ({x}, {y}) is {worst} levels off (changed box {changed})");
            }
        }

        Run("the main panel at rest", 90);
        if (present)
        {
            game.Ui.ButtonFunctions(6);
            Run("the free present offered", 60);
            game.Ui.ButtonFunctions(37);
            Run("the free present paid", 90);
        }
        // The keyboard's focus ring reaches outside its button: moving it must leave no ring behind.
        foreach (var name in new[] { "TapButton", "ShopButton", "GamesButton" })
        {
            byChanges.FocusedButton = whole.FocusedButton = game.Scene.FindNode(name);
            Run($"the focus ring on {name}", 3);
        }
        byChanges.FocusedButton = whole.FocusedButton = null;
        Run("the focus ring gone", 3);
        for (var i = 0; i < 12; i++)
        {
            game.Runtime.PressBound("Click", null);
            Run($"tap {i}", 4);
        }
        Run("the tap effects fading", 60);
        if (moneyAtShop > 0) game.Record.Money = moneyAtShop;
        game.Press("ButtonFunctions", 4);
        Run("the shop opening", 30);
        // Exactly the price of a resource: the rows keep their look, and the celebration is all that moves.
        game.Record.Money = Shop.ResoursePrice;
        game.Press("BuyResourse");
        Run("a resource bought", 80);
        game.Get<Shop>().CompetedAds2(0);
        Run("a passive income granted", 80);
        game.Press("ButtonFunctions", 0);
        Run("the shop closing", 30);
        game.Press("ButtonFunctions", 2);
        Run("the settings", 30);
        game.Press("ButtonFunctions", 0);
        game.Ui.ButtonFunctions(5);
        Run("a rewarded video", 120);
        game.Ads.Skip();
        Run("after the video", 400);

        Assert.True(partial > frames / 2, $"only {partial} of {frames} frames were drawn in part");
    }

    /// <summary>
    /// The window sleeps through refreshes that the drawing says would show nothing new. Drawn at every refresh
    /// anyway, with nothing changed by the game, each frame that comes sooner than the last one said must change
    /// nothing, while the glow still turns and the sparkle twinkles (its coming and going are the game's own changes);
    /// the tap effects keep every refresh, and with motion reduced nothing moves on its own at all.
    /// </summary>
    [Fact]
    public void A_frame_sooner_than_the_drawing_said_it_would_change_changes_nothing()
    {
        var game = TestGame.Playing();
        using var renderer = new SceneRenderer(Assets);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        var sparkle = game.Scene.FindRole(NodeRole.Sparkle)!;
        // Past the notices of a new game, which the game itself shows and hides.
        game.Wait(15);
        SKRectI Frame()
        {
            game.Runtime.RunFrame(1.0 / 60);
            renderer.FixedStepsRun = game.Runtime.FixedSteps;
            renderer.UntilFixedStep = game.Runtime.UntilFixedStep;
            return renderer.DrawChanges(surface.Canvas, game.Scene, Width, Height, game.Runtime.Clock.Time);
        }

        var (foreseen, changed, still) = (0, 0, 0);
        var (sparkleFrames, sparkleDrawn) = (0, 0);
        var showing = sparkle.ActiveSelf;
        for (var i = 0; i < 600; i++)
        {
            var stillUntil = game.Runtime.Clock.Time + renderer.StillFor;
            var change = Frame();
            var cameOrWent = sparkle.ActiveSelf != showing;
            showing = sparkle.ActiveSelf;
            if (cameOrWent || i < 30) continue;
            var soon = game.Runtime.Clock.Time < stillUntil - 1e-9;
            if (soon) Assert.True(change.IsEmpty, $"frame {i}: drawn {change} within the {renderer.StillFor:F4} s it was to stay still");
            if (showing)
            {
                sparkleFrames++;
                if (!change.IsEmpty) sparkleDrawn++;
                continue;
            }
            if (!change.IsEmpty) changed++;
            if (soon) foreseen++;
            if (renderer.StillFor > 0) still++;
        }
        Assert.True(changed > 20 && foreseen > changed && still > changed, $"{changed} frames changed, {foreseen} were foreseen to stay still");
        // The sparkle keeps half the refreshes of a 60 Hz display, with the glow's steps among them.
        Assert.True(sparkleFrames > 120 && sparkleDrawn < sparkleFrames * 0.75, $"{sparkleDrawn} of {sparkleFrames} frames with the sparkle were drawn");

        game.Runtime.PressBound("Click", null);
        Frame();
        Assert.Equal(0, renderer.StillFor);

        game.Services.Comfort.ReduceMotion = true;
        // Once the tap's effects are over.
        for (var i = 0; i < 120; i++) Frame();
        Assert.Equal(double.PositiveInfinity, renderer.StillFor);
    }

    /// <summary>
    /// The window's first frame is drawn ahead while the display starts, at the size the window will most likely
    /// have, into the pixels it will present: first the first scene as its screen data makes it, then the started
    /// scene. When the guess was right the window's own first frame draws only what changed since, onto those
    /// pixels; when it was wrong it draws whole onto new ones. Either way it must look as the frame of a renderer
    /// that drew nothing ahead.
    /// </summary>
    [Theory]
    [InlineData(Width, Height)]
    [InlineData(Height, Width)]
    public void A_frame_drawn_ahead_leaves_the_first_frame_as_it_would_be(int aheadWidth, int aheadHeight)
    {
        var game = TestGame.Playing();
        using var ahead = new SceneRenderer(Assets);
        using var plain = new SceneRenderer(Assets);
        using var aheadPixels = new SKBitmap(new SKImageInfo(aheadWidth, aheadHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var newPixels = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var expected = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var aheadCanvas = new SKCanvas(aheadPixels);
        using var newCanvas = new SKCanvas(newPixels);
        aheadCanvas.Clear(SKColors.Magenta);
        newCanvas.Clear(SKColors.Magenta);
        Scene? firstLook = null;
        ScreenSet.Load(ScreenSet.DefaultDirectory, scene => firstLook = scene);
        ahead.DrawChanges(aheadCanvas, firstLook!, aheadWidth, aheadHeight, 0);
        ahead.DrawChanges(aheadCanvas, game.Scene, aheadWidth, aheadHeight, game.Runtime.Clock.Time);
        // The window's first frame comes a little later, with the glow turned on.
        for (var i = 0; i < 10; i++) game.Runtime.RunFrame(1.0 / 60);
        var time = game.Runtime.Clock.Time;

        var guessed = aheadWidth == Width && aheadHeight == Height;
        var (window, canvas) = guessed ? (aheadPixels, aheadCanvas) : (newPixels, newCanvas);
        ahead.DrawChanges(canvas, game.Scene, Width, Height, time);
        using (var c = new SKCanvas(expected)) plain.Draw(c, game.Scene, Width, Height, time);

        var (worst, x, y) = WorstDifference(window, expected);
        Assert.True(worst <= 8, $"pixel ({x}, {y}) is {worst} levels off");
    }

    private static (int Worst, int X, int Y) WorstDifference(SKBitmap a, SKBitmap b)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        var worst = (0, 0, 0);
        for (var k = pa.CommonPrefixLength(pb); k < pa.Length; k++)
        {
            var d = Math.Abs(pa[k] - pb[k]);
            if (d > worst.Item1) worst = (d, k / 4 % a.Width, k / 4 / a.Width);
        }
        return worst;
    }
}
