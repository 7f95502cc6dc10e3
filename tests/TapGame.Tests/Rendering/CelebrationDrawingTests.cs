using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Tests.Rendering;

public class CelebrationDrawingTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private const int Width = 225, Height = 400;

    /// <summary>
    /// A celebration is drawn from the moment it was raised: the same scene drawn mid-effect differs around the row
    /// and the figure, and once the effect has run its course nothing of it is left in the picture.
    /// </summary>
    [Fact]
    public void A_celebration_shows_while_it_runs_and_leaves_nothing_behind()
    {
        var game = TestGame.Playing();
        game.Record.Money = 3_000_000;
        game.Press("ButtonFunctions", 4);
        game.Wait(1);
        game.Press("BuyResourse");
        game.Wait(1.0 / 60);
        var bought = game.Runtime.Clock.Time;
        // Drawn from paths every time, so that two pictures of one screen are equal to the last level.
        using var renderer = new SceneRenderer(Assets) { KeepsPictures = false };

        using var during = Drawn(renderer, game, bought + 0.3);
        using var after = Drawn(renderer, game, bought + 3);
        using var later = Drawn(renderer, game, bought + 9);
        Assert.Equal(later.GetPixelSpan(), after.GetPixelSpan());
        Assert.False(during.GetPixelSpan().SequenceEqual(after.GetPixelSpan()), "nothing was drawn mid-celebration");
    }

    private static SKBitmap Drawn(SceneRenderer renderer, TestGame game, double time)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        renderer.Draw(canvas, game.Scene, Width, Height, time);
        return bitmap;
    }
}
