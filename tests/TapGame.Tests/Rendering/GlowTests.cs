using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

[Trait(TestCost.Category, TestCost.Slow)]
public class GlowTests
{
    // The glow kept as mirrored halves or quarters must look, at every step of its turn and while it flares, as the glow drawn
    // from its shapes: a half flipped the wrong way, a column lost or doubled at the axis, or a step mirrored onto
    // the wrong one shows as whole rays out of place. The places put its upright axis on a pixel's edge (with the
    // level axis off the grid: halves; on it: quarters), on a pixel's middle with the level axis there too
    // (quarters), and off the grid (drawn from its shapes there).
    [Theory]
    [InlineData(324f, 10f, 7.25f)]
    [InlineData(324f, 10f, 7f)]
    [InlineData(325f, 10.5f, 7.5f)]
    [InlineData(325f, 10.3f, 7f)]
    public void The_glow_kept_in_pieces_looks_as_drawn_from_its_shapes(float size, float x, float y)
    {
        const int pixels = 350;
        var tint = new Rgba(1f, 0.4f, 0.8f, 1f);
        using var art = new ArtLibrary();
        using var shapes = new ProceduralArt();
        using var kept = new SKBitmap(pixels, pixels);
        using var drawn = new SKBitmap(pixels, pixels);
        using var keptCanvas = new SKCanvas(kept);
        using var drawnCanvas = new SKCanvas(drawn);
        for (var step = 0; step < 24; step++)
            foreach (var flare in new byte[] { 0, ArtLibrary.FlareAtTap })
            {
                var turn = step * 45f / 24;
                keptCanvas.Clear(SKColors.Black);
                keptCanvas.Save();
                keptCanvas.Translate(x, y);
                // Twice, as frames do: the first keeps the halves, the second copies them.
                art.Draw(keptCanvas, "glow", false, size, size, tint, 0, turn, flare);
                keptCanvas.Clear(SKColors.Black);
                art.Draw(keptCanvas, "glow", false, size, size, tint, 0, turn, flare);
                keptCanvas.Restore();

                drawnCanvas.Clear(SKColors.Black);
                for (var layer = 0; layer < (flare > 0 ? 2 : 1); layer++)
                {
                    using var paint = new SKPaint { Color = SKColors.Black.WithAlpha(layer == 0 ? (byte)255 : flare) };
                    drawnCanvas.SaveLayer(paint);
                    drawnCanvas.Translate(x, y);
                    drawnCanvas.RotateDegrees(-turn, size / 2, size / 2);
                    shapes.Draw(drawnCanvas, ArtKind.Glow, 0, size, size, new SKColor(255, 102, 204), 0);
                    drawnCanvas.Restore();
                }

                int off = 0, worst = 0;
                for (var py = 0; py < pixels; py++)
                    for (var px = 0; px < pixels; px++)
                    {
                        SKColor a = kept.GetPixel(px, py), b = drawn.GetPixel(px, py);
                        var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                        if (d > 8) off++;
                        worst = Math.Max(worst, d);
                    }
                Assert.True(off <= pixels * pixels / 2000 && worst <= 24,
                    $"step {step}, flare {flare}: {off} pixels more than 8 levels apart, the worst {worst}");
            }
    }

    // A frame redraws only the round of the glow and of the sparkle when they turn or flare: a ray or a halo that
    // reached past it would leave its old pixels standing there. Kept in pieces, drawn from its shapes, turned, flaring.
    [Theory]
    [InlineData("glow", 324f, 10f, 7f)]
    [InlineData("glow", 325f, 10.3f, 7f)]
    [InlineData("sparkle", 160f, 10.5f, 7.25f)]
    public void The_glow_and_the_sparkle_ink_nothing_outside_their_round(string name, float size, float x, float y)
    {
        var pixels = (int)size + 30;
        using var art = new ArtLibrary();
        using var bitmap = new SKBitmap(pixels, pixels);
        using var canvas = new SKCanvas(bitmap);
        var (cx, cy, radius) = (x + size / 2, y + size / 2, size / 2);
        foreach (var turn in new[] { 0f, 7.5f, 13f, 31.875f })
            foreach (var flare in new byte[] { 0, ArtLibrary.FlareAtTap })
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Save();
                canvas.Translate(x, y);
                // The sparkle is turned by the canvas; the glow turns itself.
                if (name == "sparkle") canvas.RotateDegrees(-turn, size / 2, size / 2);
                for (var frame = 0; frame < 2; frame++)
                    art.Draw(canvas, name, false, size, size, Rgba.White, 0, name == "glow" ? turn : 0, flare);
                canvas.Restore();
                for (var py = 0; py < pixels; py++)
                    for (var px = 0; px < pixels; px++)
                    {
                        var (dx, dy) = (px + 0.5f - cx, py + 0.5f - cy);
                        if (MathF.Sqrt(dx * dx + dy * dy) > radius + 1 && bitmap.GetPixel(px, py).Alpha != 0)
                            Assert.Fail($"{name} turned {turn}, flare {flare}: pixel ({px}, {py}) outside the round is inked");
                    }
            }
    }
}
