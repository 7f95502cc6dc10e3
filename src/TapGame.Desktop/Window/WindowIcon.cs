using SDL;
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>The picture the desktop shows for the game: its tap button on a dark rounded tile.</summary>
internal static unsafe class WindowIcon
{
    private const int Size = 64;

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

    /// <summary>Gives the window its icon, drawn with the game's own art.</summary>
    public static void Set(SDL_Window* window, SceneRenderer renderer)
    {
        var icon = SDL_CreateSurface(Size, Size, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
        if (icon == null) return;
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Bgra8888, SKAlphaType.Premul));
            Draw(surface.Canvas, renderer, Size);
            using var image = surface.Snapshot();
            // SDL wants straight alpha; Skia draws premultiplied, and converts on the way out.
            image.ReadPixels(new SKImageInfo(Size, Size, SKColorType.Bgra8888, SKAlphaType.Unpremul), icon->pixels, icon->pitch);
            SDL_SetWindowIcon(window, icon);
        }
        finally
        {
            SDL_DestroySurface(icon);
        }
    }
}
