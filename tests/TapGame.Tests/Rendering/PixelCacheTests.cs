using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

public class PixelCacheTests
{
    // A piece met for the first time inside a frame's damage is drawn there and then, and a clip's edge through its
    // round corners flattens them otherwise than the piece drawn uncut: the pixels inside the clip must be the
    // piece's own, whichever frame first meets it.
    [Theory]
    [InlineData("card", 12)]
    [InlineData("card", 19)]
    [InlineData("tap", 30)]
    public void A_piece_cut_by_the_clip_the_first_time_it_is_met_is_drawn_as_uncut(string piece, int clipTop)
    {
        const int size = 120;
        var tint = new Rgba(1, 1, 1, 1);
        using var whole = new SKBitmap(size, size);
        using var cut = new SKBitmap(size, size);
        foreach (var (bitmap, top) in new[] { (whole, 0), (cut, clipTop) })
        {
            using var art = new ArtLibrary();
            art.BeginFrame(new SKRectI(0, 0, size, size));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Black);
            canvas.ClipRect(new SKRect(0, top, size, size));
            canvas.Translate(10.25f, 8.75f);
            art.Draw(canvas, piece, isButton: true, 96, 64, tint, 0);
        }
        for (var y = clipTop; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                SKColor a = whole.GetPixel(x, y), b = cut.GetPixel(x, y);
                var off = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                Assert.True(off <= 2, $"pixel ({x}, {y}) is {off} levels off");
            }
    }
}
