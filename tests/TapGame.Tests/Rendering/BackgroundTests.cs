using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Tests.Rendering;

[Trait(TestCost.Category, TestCost.Slow)]
public class BackgroundTests
{
    // Each world's lights and vignette are filled only where they show. A clip drawn a little too small, around
    // the wrong middle or against the wrong side of the box cuts off part of a light or darkens the clear middle;
    // the pixels must be exactly those of every wash filled over the whole box, at the scales windows draw at.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.625f)]
    [InlineData(1.37f)]
    public void Filling_each_wash_only_where_it_shows_changes_no_pixel(float scale)
    {
        var width = (int)MathF.Ceiling(720 * scale);
        var height = (int)MathF.Ceiling(1280 * scale);
        using var art = new ProceduralArt();
        using var clipped = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var whole = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        foreach (var look in new[] { ProceduralArt.GemLook, ProceduralArt.CoinLook, ProceduralArt.CrateLook, ProceduralArt.DiamondLook })
        {
            foreach (var (bitmap, everywhere) in new[] { (clipped, false), (whole, true) })
            {
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Black);
                canvas.Scale(scale);
                art.FillsWashesEverywhere = everywhere;
                art.Draw(canvas, ArtKind.Background, look, 720, 1280, new SKColor(0x40, 0x30, 0x90), 0);
            }
            // Where the box's edge cuts a pixel, smoothing an edge or not may shade it otherwise; every pixel the box
            // covers whole must be the same.
            var inside = (int)(720 * scale);
            for (var y = 0; y < (int)(1280 * scale); y++)
                for (var x = 0; x < inside; x++)
                    if (clipped.GetPixel(x, y) != whole.GetPixel(x, y))
                        Assert.Fail($"look {look} at scale {scale}: pixel ({x}, {y}) is {clipped.GetPixel(x, y)}, not {whole.GetPixel(x, y)}");
        }
    }
}
