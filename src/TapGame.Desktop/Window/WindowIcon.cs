using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>The picture the desktop shows for the game: its tap button on a dark rounded tile.</summary>
internal static class WindowIcon
{
    private static readonly SKColor Tile = new(0x1B, 0x14, 0x46);
    private static readonly Rgba Gold = new(1f, 0.79f, 0.16f, 1f);

    /// <summary>The sizes a desktop's icon theme is given, in pixels: what menus, docks and software centres ask for.</summary>
    public static readonly int[] ThemeSizes = [32, 48, 64, 128, 256, 512];

    /// <summary>Writes the icon as DIR/NxN.png for each of the theme's sizes, for an installer to put in the icon theme.</summary>
    public static void WriteThemeIcons(SceneRenderer renderer, string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var size in ThemeSizes)
        {
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            Draw(surface.Canvas, renderer, size);
            using var image = surface.Snapshot();
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(Path.Combine(directory, $"{size}x{size}.png"));
            png.SaveTo(file);
        }
    }

    public static void Draw(SKCanvas canvas, SceneRenderer renderer, int size)
    {
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = Tile };
        var corner = size * 0.22f;
        canvas.DrawRoundRect(0, 0, size, size, corner, corner, paint);
        var inset = size * 0.1f;
        canvas.Save();
        canvas.Translate(inset, inset);
        renderer.DrawArt(canvas, "tap", size - 2 * inset, size - 2 * inset, Gold);
        canvas.Restore();
    }
}
