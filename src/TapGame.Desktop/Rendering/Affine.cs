using SkiaSharp;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// The canvas's own moves (translate, rotate, scale) worked out on a matrix without a canvas, so that a frame can
/// know where every node lands before it draws one. Each appends its move as the canvas call of that name would.
/// </summary>
internal static class Affine
{
    // Skia rounds a sine or cosine this close to zero to zero, so a quarter turn stays on the pixel grid.
    private const float NearlyZero = 1f / (1 << 12);

    public static SKMatrix Translate(in SKMatrix m, float x, float y)
    {
        var r = m;
        r.TransX = m.ScaleX * x + m.SkewX * y + m.TransX;
        r.TransY = m.SkewY * x + m.ScaleY * y + m.TransY;
        return r;
    }

    public static SKMatrix Scale(in SKMatrix m, float sx, float sy)
    {
        var r = m;
        r.ScaleX = m.ScaleX * sx;
        r.SkewY = m.SkewY * sx;
        r.SkewX = m.SkewX * sy;
        r.ScaleY = m.ScaleY * sy;
        return r;
    }

    /// <summary>Scales by <paramref name="s"/> about the point (px, py).</summary>
    public static SKMatrix ScaleAbout(in SKMatrix m, float s, float px, float py) =>
        Translate(Scale(Translate(m, px, py), s, s), -px, -py);

    public static SKMatrix Rotate(in SKMatrix m, float degrees)
    {
        var radians = degrees * (MathF.PI / 180);
        var sin = Snap(MathF.Sin(radians));
        var cos = Snap(MathF.Cos(radians));
        var r = m;
        r.ScaleX = m.ScaleX * cos + m.SkewX * sin;
        r.SkewX = -m.ScaleX * sin + m.SkewX * cos;
        r.SkewY = m.SkewY * cos + m.ScaleY * sin;
        r.ScaleY = -m.SkewY * sin + m.ScaleY * cos;
        return r;
    }

    private static float Snap(float f) => MathF.Abs(f) <= NearlyZero ? 0 : f;

    /// <summary>
    /// The whole pixels a circle of the matrix's own units can touch, anti-aliased edges included: the same at every
    /// turn, where the box around it would reach past its round by up to half as much again.
    /// </summary>
    public static SKRectI PixelsOfRound(in SKMatrix m, float cx, float cy, float radius)
    {
        var x = m.ScaleX * cx + m.SkewX * cy + m.TransX;
        var y = m.SkewY * cx + m.ScaleY * cy + m.TransY;
        var across = radius * MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewX * m.SkewX);
        var down = radius * MathF.Sqrt(m.SkewY * m.SkewY + m.ScaleY * m.ScaleY);
        return new SKRectI((int)MathF.Floor(x - across) - 1, (int)MathF.Floor(y - down) - 1,
            (int)MathF.Ceiling(x + across) + 1, (int)MathF.Ceiling(y + down) + 1);
    }

    /// <summary>The whole pixels a box of the matrix's own units can touch, anti-aliased edges included.</summary>
    public static SKRectI PixelsOf(in SKMatrix m, SKRect box)
    {
        float x0 = m.ScaleX * box.Left + m.SkewX * box.Top, y0 = m.SkewY * box.Left + m.ScaleY * box.Top;
        float x1 = m.ScaleX * box.Right + m.SkewX * box.Top, y1 = m.SkewY * box.Right + m.ScaleY * box.Top;
        float x2 = m.ScaleX * box.Left + m.SkewX * box.Bottom, y2 = m.SkewY * box.Left + m.ScaleY * box.Bottom;
        float x3 = m.ScaleX * box.Right + m.SkewX * box.Bottom, y3 = m.SkewY * box.Right + m.ScaleY * box.Bottom;
        var left = MathF.Min(MathF.Min(x0, x1), MathF.Min(x2, x3)) + m.TransX;
        var right = MathF.Max(MathF.Max(x0, x1), MathF.Max(x2, x3)) + m.TransX;
        var top = MathF.Min(MathF.Min(y0, y1), MathF.Min(y2, y3)) + m.TransY;
        var bottom = MathF.Max(MathF.Max(y0, y1), MathF.Max(y2, y3)) + m.TransY;
        return new SKRectI((int)MathF.Floor(left) - 1, (int)MathF.Floor(top) - 1, (int)MathF.Ceiling(right) + 1, (int)MathF.Ceiling(bottom) + 1);
    }
}
