using System.Numerics;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Where the portrait layout sits inside a window of any shape: scaled as large as fits with its aspect kept, centred,
/// with bars on the two sides that are left over. The renderer draws through it and the window maps presses back
/// through it, so a press lands on what the player sees.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return new Letterbox(1, 0, 0);
        var scale = Math.Min(pixelWidth / (float)Layout.Width, pixelHeight / (float)Layout.Height);
        return new Letterbox(scale, (pixelWidth - Layout.Width * scale) / 2, (pixelHeight - Layout.Height * scale) / 2);
    }

    /// <summary>A window pixel in layout pixels; a point on a bar lands outside the layout.</summary>
    public Vector2 ToLayout(Vector2 pixel) => new((pixel.X - OffsetX) / Scale, (pixel.Y - OffsetY) / Scale);

    public Vector2 ToPixels(Vector2 layout) => new(OffsetX + layout.X * Scale, OffsetY + layout.Y * Scale);
}
