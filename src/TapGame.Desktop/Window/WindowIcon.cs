/*
 * Paints the icon at whatever square size is asked for, scaling every measure from it and leaving
 * the "tap" art to the caller's renderer.
 */
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>The picture the desktop shows for the game: its tap button on a dark rounded tile.</summary>
internal static class WindowIcon
{
    private static readonly SKColor Tile = new(0x1B, 0x14, 0x46);
    private static readonly Rgba Gold = new(1f, 0.79f, 0.16f, 1f);

    public static void Draw(SKCanvas canvas, SceneRenderer renderer, int size)
    {
        // Keeps the corners outside the rounded tile see-through, whatever the canvas held before.
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = Tile };
        var corner = size * 0.22f;
        canvas.DrawRoundRect(0, 0, size, size, corner, corner, paint);
        // At size 100 the art starts 10 in and is 80 wide.
        var inset = size * 0.1f;
        canvas.Save();
        canvas.Translate(inset, inset);
        renderer.DrawArt(canvas, "tap", size - 2 * inset, size - 2 * inset, Gold);
        canvas.Restore();
    }
}
