using SkiaSharp;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Each of the four games has a world of its own: a tap button built around its resource and a background with its
/// own colour, pattern and light. The pieces carry their own colours (the tint only darkens a pressed button), and
/// their gradients are made once per size and colour: a background is drawn rarely, but never at a frame's cost.
/// </summary>
internal sealed partial class ProceduralArt
{
    /// <summary>The looks a tap button or a background comes in: the plain one and one per game.</summary>
    public const int PlainLook = 0, GemLook = 1, CoinLook = 2, CrateLook = 3, DiamondLook = 4;

    private readonly Dictionary<(int Look, int Layer, float W, float H, SKColor Colour), SKShader> _washes = new();

    // Scattered marks of the backgrounds, as (x, y, size) in shares of the box; fixed, so every start looks the same.
    private static readonly float[] Twinkles =
    [
        0.08f, 0.30f, 1.0f, 0.86f, 0.24f, 0.7f, 0.18f, 0.52f, 0.6f, 0.92f, 0.44f, 1.1f, 0.06f, 0.74f, 0.8f,
        0.90f, 0.70f, 0.6f, 0.30f, 0.22f, 0.5f, 0.72f, 0.36f, 0.5f, 0.14f, 0.88f, 0.7f, 0.84f, 0.90f, 0.9f,
    ];
    private static readonly float[] Embers =
    [
        0.10f, 0.86f, 1.2f, 0.22f, 0.74f, 0.8f, 0.35f, 0.93f, 1.0f, 0.48f, 0.80f, 0.6f, 0.63f, 0.90f, 1.3f,
        0.77f, 0.72f, 0.7f, 0.90f, 0.84f, 1.0f, 0.16f, 0.60f, 0.5f, 0.84f, 0.56f, 0.6f, 0.56f, 0.66f, 0.5f,
        0.05f, 0.46f, 0.4f, 0.95f, 0.40f, 0.5f, 0.40f, 0.70f, 0.7f, 0.70f, 0.97f, 0.9f,
    ];
    // Camouflage: (x, y, width, height, turn in degrees, tone: 0 dark, 1 light) in shares of the box.
    private static readonly float[] Camouflage =
    [
        0.10f, 0.12f, 0.50f, 0.10f, 20, 0, 0.78f, 0.20f, 0.46f, 0.12f, -30, 1, 0.30f, 0.40f, 0.60f, 0.08f, 10, 1,
        0.85f, 0.50f, 0.40f, 0.14f, 60, 0, 0.12f, 0.62f, 0.44f, 0.12f, -50, 0, 0.55f, 0.72f, 0.64f, 0.10f, 15, 1,
        0.20f, 0.90f, 0.52f, 0.09f, -10, 1, 0.80f, 0.92f, 0.50f, 0.12f, 35, 0, 0.50f, 0.05f, 0.40f, 0.06f, -5, 0,
        0.02f, 0.35f, 0.30f, 0.10f, 80, 1,
    ];
    private static readonly float[] CrateChevron = [38, 60, 50, 50, 62, 60];

    // The light of each world, in shares of the box: a spotlight, a cold window, a low sun; the fire below is a band.
    private static (float X, float Y, float Radius, SKColor Colour) SpotLight(int look) => look switch
    {
        GemLook => (0.5f, 0.62f, 0.75f, new SKColor(0xFF, 0x9C, 0xF0, 70)),
        CoinLook => (0.1f, 0.05f, 1.1f, new SKColor(0xB8, 0xE8, 0xFF, 55)),
        _ => (0.75f, 1.0f, 1.0f, new SKColor(0xFF, 0xC8, 0x70, 60)),
    };
    private const float FireTop = 0.35f;

    // The vignette: its middle, in shares of the box, its radius in shares of the box's longer side, and the share of
    // that radius that is clear.
    private const float VignetteX = 0.5f, VignetteY = 0.55f, VignetteRadius = 0.75f, VignetteClear = 0.55f;

    private SKShader Wash(int look, int layer, float w, float h)
    {
        var key = (look, layer, w, h, _tint);
        if (_washes.TryGetValue(key, out var shader)) return shader;
        shader = layer switch
        {
            // The base: lighter where the light comes from (the fire's from below), darker away from it.
            0 when look == DiamondLook => SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Shade(0.55f), Shade(0.9f), Shade(1.15f)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
            0 => SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Shade(1.35f), Shade(1), Shade(0.6f)],
                [0, 0.45f, 1], SKShaderTileMode.Clamp),
            1 when look == DiamondLook => SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, h * FireTop),
                [new SKColor(0xFF, 0x70, 0x20, 110), new SKColor(0xFF, 0x40, 0x10, 40), new SKColor(0xFF, 0x40, 0x10, 0)], [0, 0.45f, 1],
                SKShaderTileMode.Clamp),
            1 => Light(SpotLight(look), w, h),
            // A vignette keeps the eye on the middle.
            _ => SKShader.CreateRadialGradient(new SKPoint(w * VignetteX, h * VignetteY), Math.Max(w, h) * VignetteRadius,
                [SKColors.Transparent, SKColors.Transparent, new SKColor(0, 0, 0, 110)], [0, VignetteClear, 1], SKShaderTileMode.Clamp),
        };
        _washes[key] = shader;
        return shader;
    }

    private static SKShader Light((float X, float Y, float Radius, SKColor Colour) light, float w, float h) =>
        SKShader.CreateRadialGradient(new SKPoint(w * light.X, h * light.Y), w * light.Radius,
            [light.Colour, light.Colour.WithAlpha((byte)(light.Colour.Alpha / 3)), light.Colour.WithAlpha(0)], [0, 0.5f, 1],
            SKShaderTileMode.Clamp);

    private void ThemedBackground(SKCanvas c, int look, float w, float h)
    {
        FillWash(c, look, 0, w, h);
        switch (look)
        {
            case GemLook: Sunburst(c, w, h); break;
            case CoinLook: BrushedSteel(c, w, h); break;
            case CrateLook: Camo(c, w, h); break;
            case DiamondLook: break;
        }
        FillWash(c, look, 1, w, h);
        if (look == DiamondLook) Marks(c, w, h, Embers, ember: true);
        if (look == GemLook) Marks(c, w, h, Twinkles, ember: false);
        FillWash(c, look, 2, w, h);
    }

    // Past the edge of where a wash shows, in layout pixels: more than a device pixel at any scale a window has.
    private const float WashMargin = 4;
    private SKPath? _vignetteHole;
    private (float W, float H) _vignetteHoleFor;

    private readonly SKBitmap _column = new();

    /// <summary>
    /// The base is a gradient from top to bottom, the same colour along each row of pixels, and it hides everything
    /// under it: a solid row costs a fraction of a shaded one. The rows' colours are the gradient's own, drawn into
    /// a column one pixel wide with the canvas's matrix, so each row gets exactly the pixels the gradient would give
    /// it. A canvas that is turned or skewed gets the gradient itself.
    /// </summary>
    private void FillRows(SKCanvas c, SKPaint gradient, float w, float h)
    {
        var m = c.TotalMatrix;
        var clip = c.DeviceClipBounds;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1 || clip.IsEmpty)
        {
            c.DrawRect(0, 0, w, h, gradient);
            return;
        }
        var box = m.MapRect(new SKRect(0, 0, w, h));
        var rows = clip.Height;
        if (_column.Height != rows && !_column.TryAllocPixels(new SKImageInfo(1, rows, SKColorType.Bgra8888, SKAlphaType.Premul)))
        {
            c.DrawRect(0, 0, w, h, gradient);
            return;
        }
        _column.Erase(SKColors.Transparent);
        using (var column = new SKCanvas(_column))
        {
            // The column stands where the box's middle is, on the canvas's rows.
            var middle = MathF.Floor((box.Left + box.Right) / 2);
            column.SetMatrix(SKMatrix.CreateScaleTranslation(m.ScaleX, m.ScaleY, m.TransX - middle, m.TransY - clip.Top));
            column.DrawRect(0, 0, w, h, gradient);
        }
        // The one fill paint, without its gradient for the rows and with it again after them.
        var shader = gradient.Shader;
        var colourBefore = gradient.Color;
        gradient.Shader = null;
        var saved = c.Save();
        c.ResetMatrix();
        for (var row = 0; row < rows; row++)
        {
            var colour = _column.GetPixel(0, row);
            if (colour.Alpha == 0) continue;
            gradient.Color = colour;
            c.DrawRect(box.Left, clip.Top + row, box.Width, 1, gradient);
        }
        c.RestoreToCount(saved);
        gradient.Shader = shader;
        gradient.Color = colourBefore;
    }

    /// <summary>Fills every wash over the whole box, as a check that filling each only where it shows changes no pixel.</summary>
    internal bool FillsWashesEverywhere { get; set; }

    /// <summary>
    /// A wash covers the whole background, but the lights fade to nothing at their rims and the vignette is clear in
    /// the middle; a gradient costs the same for every pixel it is asked about, clear or not, and the background is
    /// the first frame's largest piece. So a wash is filled only where it shows: beyond that its gradient is exactly
    /// transparent, and every pixel the box covers whole is what filling it everywhere would have left.
    /// </summary>
    private void FillWash(SKCanvas c, int look, int layer, float w, float h)
    {
        var paint = _paints.Fill(SKColors.White);
        paint.Shader = Wash(look, layer, w, h);
        // An edge that is not smoothed leaves no partly covered pixels: each one is the gradient's or untouched.
        paint.IsAntialias = FillsWashesEverywhere;
        if (FillsWashesEverywhere) c.DrawRect(0, 0, w, h, paint);
        else if (layer == 0) FillRows(c, paint, w, h);
        else if (layer == 1 && look == DiamondLook) c.DrawRect(0, h * FireTop - WashMargin, w, h * (1 - FireTop) + WashMargin, paint);
        else if (layer == 1)
        {
            var light = SpotLight(look);
            c.DrawCircle(w * light.X, h * light.Y, w * light.Radius + WashMargin, paint);
        }
        else
        {
            if (_vignetteHole is null || _vignetteHoleFor != (w, h))
            {
                _vignetteHole?.Dispose();
                using var hole = new SKPathBuilder();
                hole.AddCircle(w * VignetteX, h * VignetteY, Math.Max(w, h) * VignetteRadius * VignetteClear - WashMargin);
                _vignetteHole = hole.Detach();
                _vignetteHoleFor = (w, h);
            }
            c.Save();
            c.ClipPath(_vignetteHole, SKClipOperation.Difference, antialias: false);
            c.DrawRect(0, 0, w, h, paint);
            c.Restore();
        }
        paint.IsAntialias = true;
        paint.Shader = null;
    }

    /// <summary>Wedges of light behind the tap button, as on a prize show's stage.</summary>
    private void Sunburst(SKCanvas c, float w, float h)
    {
        var cx = w * 0.5f;
        var cy = h * 0.64f;
        var reach = Math.Max(w, h);
        var paint = _paints.Fill(Alpha(SKColors.White, 9));
        for (var i = 0; i < 24; i += 2)
        {
            var a = i * MathF.PI / 12;
            var b = (i + 1) * MathF.PI / 12;
            Span<float> wedge = [cx, cy, cx + reach * MathF.Cos(a), cy + reach * MathF.Sin(a), cx + reach * MathF.Cos(b), cy + reach * MathF.Sin(b)];
            c.DrawPath(Polygon(wedge), paint);
        }
    }

    /// <summary>Brushed steel: fine diagonal lines, and a rivet in each corner.</summary>
    private void BrushedSteel(SKCanvas c, float w, float h)
    {
        var line = _paints.Stroke(Alpha(SKColors.White, 8), 10, SKStrokeCap.Butt);
        for (var x = -h; x < w; x += 56) c.DrawLine(x, h, x + h, 0, line);
        var rivet = _paints.Fill(Alpha(SKColors.White, 26));
        var inset = w * 0.04f;
        c.DrawCircle(inset, inset, 5, rivet);
        c.DrawCircle(w - inset, inset, 5, rivet);
        c.DrawCircle(inset, h - inset, 5, rivet);
        c.DrawCircle(w - inset, h - inset, 5, rivet);
    }

    private void Camo(SKCanvas c, float w, float h)
    {
        for (var i = 0; i < Camouflage.Length; i += 6)
        {
            var colour = Camouflage[i + 5] == 0 ? Alpha(SKColors.Black, 34) : Alpha(Shade(1.5f), 26);
            c.Save();
            c.Translate(Camouflage[i] * w, Camouflage[i + 1] * h);
            c.RotateDegrees(Camouflage[i + 4]);
            // Each patch is two overlapping ovals, so its edge is not a pill's.
            var rw = Camouflage[i + 2] * w * 0.6f;
            var rh = Camouflage[i + 3] * h * 0.6f;
            c.DrawOval(0, 0, rw / 2, rh / 2, _paints.Fill(colour));
            c.DrawOval(rw * 0.2f, rh * 0.3f, rw * 0.35f, rh * 0.45f, _paints.Fill(colour));
            c.Restore();
        }
    }

    private void Marks(SKCanvas c, float w, float h, float[] marks, bool ember)
    {
        var unit = Math.Min(w, h) / 100;
        for (var i = 0; i < marks.Length; i += 3)
        {
            var x = marks[i] * w;
            var y = marks[i + 1] * h;
            var r = marks[i + 2] * unit;
            if (ember)
            {
                c.DrawCircle(x, y, r * 2.6f, _paints.Fill(new SKColor(0xFF, 0x80, 0x20, 40)));
                c.DrawCircle(x, y, r, _paints.Fill(new SKColor(0xFF, 0xC0, 0x50, 200)));
            }
            else Star(c, x, y, r * 2.2f, r * 0.5f, 4, _paints.Fill(Alpha(SKColors.White, 70)));
        }
    }

    // ---- the four tap buttons, on the 100 grid ----

    private void ThemedTap(SKCanvas c, int look)
    {
        c.DrawCircle(50, 53, 48, _paints.Fill(Alpha(SKColors.Black, 90)));
        switch (look)
        {
            case GemLook: GemTap(c); break;
            case CoinLook: CoinTap(c); break;
            case CrateLook: CrateTap(c); break;
            default: DiamondTap(c); break;
        }
    }

    private void GemTap(SKCanvas c)
    {
        c.DrawCircle(50, 50, 48, _paints.Fill(Own(new SKColor(0xC0, 0x2E, 0x9A))));
        c.DrawCircle(50, 49, 44, _paints.Fill(Own(new SKColor(0x6A, 0x24, 0xC8))));
        Star(c, 50, 49, 41, 33, 10, _paints.Fill(Own(new SKColor(0x8E, 0x44, 0xEE))));
        c.DrawCircle(50, 49, 31, _paints.Fill(Own(new SKColor(0x4C, 0x16, 0x9C))));
        c.Save();
        c.Translate(24, 22);
        c.Scale(0.52f);
        c.DrawPath(Polygon(GemOutline), _paints.Fill(Own(new SKColor(0x14, 0x8A, 0x44))));
        c.DrawPath(Polygon(GemTopLeft), _paints.Fill(Own(new SKColor(0xA8, 0xFF, 0xC4))));
        c.DrawPath(Polygon(GemTopRight), _paints.Fill(Own(new SKColor(0x6C, 0xF4, 0x98))));
        c.DrawPath(Polygon(GemRight), _paints.Fill(Own(new SKColor(0x22, 0xB8, 0x5C))));
        c.DrawPath(Polygon(GemBottomRight), _paints.Fill(Own(new SKColor(0x12, 0x86, 0x42))));
        c.DrawPath(Polygon(GemBottomLeft), _paints.Fill(Own(new SKColor(0x1C, 0xA0, 0x50))));
        c.DrawPath(Polygon(GemLeft), _paints.Fill(Own(new SKColor(0x4E, 0xE0, 0x82))));
        c.DrawPath(Polygon(GemTable), _paints.Fill(Own(new SKColor(0x3C, 0xD8, 0x74))));
        c.DrawPath(Polygon(GemOutline), _paints.Stroke(Own(new SKColor(0x0A, 0x4A, 0x24)), 4));
        c.Restore();
        Star(c, 68, 26, 7, 1.6f, 4, _paints.Fill(Own(SKColors.White, 230)));
        c.DrawOval(50, 12, 22, 5, _paints.Fill(Alpha(SKColors.White, 60)));
    }

    private void CoinTap(SKCanvas c)
    {
        c.DrawCircle(50, 50, 48, _paints.Fill(Own(new SKColor(0x8A, 0x58, 0x0E))));
        // The milled edge.
        var ridge = _paints.Stroke(Own(new SKColor(0xC4, 0x8A, 0x1E)), 2.2f, SKStrokeCap.Butt);
        for (var i = 0; i < 48; i++)
        {
            var a = i * MathF.PI / 24;
            c.DrawLine(50 + 43 * MathF.Cos(a), 49 + 43 * MathF.Sin(a), 50 + 47 * MathF.Cos(a), 49 + 47 * MathF.Sin(a), ridge);
        }
        c.DrawCircle(50, 49, 42, _paints.Fill(Own(new SKColor(0xF0, 0xB0, 0x2C))));
        c.DrawCircle(50, 49, 35, _paints.Fill(Own(new SKColor(0xFF, 0xCE, 0x50))));
        c.DrawCircle(50, 49, 35, _paints.Stroke(Own(new SKColor(0xC8, 0x8A, 0x1C)), 3));
        // An embossed star: its shadow a little below, the raised face above.
        Star(c, 50, 52, 23, 10, 5, _paints.Fill(Own(new SKColor(0xB0, 0x74, 0x12))));
        Star(c, 50, 50, 23, 10, 5, _paints.Fill(Own(new SKColor(0xFF, 0xE2, 0x8A))));
        c.DrawOval(36, 26, 14, 6, _paints.Fill(Alpha(SKColors.White, 120)));
    }

    private void CrateTap(SKCanvas c)
    {
        // A drop zone: a dark disc with a khaki target ring, and the supply crate on it.
        c.DrawCircle(50, 50, 48, _paints.Fill(Own(new SKColor(0x2A, 0x2E, 0x16))));
        var ring = _paints.Stroke(Own(new SKColor(0xD8, 0xC2, 0x6A)), 3, SKStrokeCap.Butt);
        c.DrawCircle(50, 50, 43, ring);
        c.DrawLine(50, 2, 50, 12, ring);
        c.DrawLine(50, 88, 50, 98, ring);
        c.DrawLine(2, 50, 12, 50, ring);
        c.DrawLine(88, 50, 98, 50, ring);
        var wood = Own(new SKColor(0x74, 0x82, 0x38));
        var edge = Own(new SKColor(0x3C, 0x44, 0x1A));
        c.DrawRoundRect(22, 30, 56, 48, 4, 4, _paints.Fill(wood));
        c.DrawLine(22, 46, 78, 46, _paints.Stroke(edge, 2, SKStrokeCap.Butt));
        c.DrawLine(22, 62, 78, 62, _paints.Stroke(edge, 2, SKStrokeCap.Butt));
        c.DrawRoundRect(22, 30, 56, 48, 4, 4, _paints.Stroke(edge, 3));
        c.DrawRoundRect(19, 22, 62, 12, 3, 3, _paints.Fill(Own(new SKColor(0x8C, 0x9C, 0x48))));
        c.DrawRoundRect(19, 22, 62, 12, 3, 3, _paints.Stroke(edge, 2.5f));
        var metal = _paints.Fill(Own(new SKColor(0xDA, 0xD2, 0xAE)));
        c.DrawRect(22, 70, 8, 8, metal);
        c.DrawRect(70, 70, 8, 8, metal);
        c.DrawRect(19, 22, 8, 12, metal);
        c.DrawRect(73, 22, 8, 12, metal);
        // The stencilled medallion of the crate's contents.
        c.DrawCircle(50, 55, 11, _paints.Fill(Own(new SKColor(0xF2, 0xC8, 0x40))));
        c.DrawPath(Polyline(CrateChevron), _paints.Stroke(Own(new SKColor(0x3C, 0x34, 0x10)), 3.5f));
        c.DrawOval(50, 14, 20, 4, _paints.Fill(Alpha(SKColors.White, 40)));
    }

    private void DiamondTap(SKCanvas c)
    {
        // Flames lick around a dark disc that holds the diamond.
        Star(c, 50, 50, 49, 37, 14, _paints.Fill(Own(new SKColor(0xE8, 0x3A, 0x14))), -90);
        Star(c, 50, 50, 45, 35, 14, _paints.Fill(Own(new SKColor(0xFF, 0x8A, 0x1E))), -77);
        Star(c, 50, 50, 40, 34, 14, _paints.Fill(Own(new SKColor(0xFF, 0xC8, 0x3C))), -90);
        c.DrawCircle(50, 50, 34, _paints.Fill(Own(new SKColor(0x3A, 0x0C, 0x08))));
        c.DrawCircle(50, 50, 34, _paints.Stroke(Own(new SKColor(0xFF, 0x7A, 0x1E)), 2.5f));
        c.Save();
        c.Translate(22, 24);
        c.Scale(0.56f);
        c.DrawPath(Polygon(DiamondCrownLeft), _paints.Fill(Own(new SKColor(0x9E, 0xE6, 0xFF))));
        c.DrawPath(Polygon(DiamondTable), _paints.Fill(Own(new SKColor(0xD8, 0xF6, 0xFF))));
        c.DrawPath(Polygon(DiamondCrownRight), _paints.Fill(Own(new SKColor(0x5C, 0xC4, 0xF4))));
        c.DrawPath(Polygon(DiamondPavilionLeft), _paints.Fill(Own(new SKColor(0x6A, 0xCE, 0xFA))));
        c.DrawPath(Polygon(DiamondPavilion), _paints.Fill(Own(new SKColor(0x3E, 0xAE, 0xEC))));
        c.DrawPath(Polygon(DiamondPavilionRight), _paints.Fill(Own(new SKColor(0x22, 0x7C, 0xC4))));
        c.DrawPath(Polygon(DiamondOutline), _paints.Stroke(Own(new SKColor(0x0C, 0x3A, 0x6C)), 4));
        c.Restore();
        Star(c, 36, 34, 6, 1.4f, 4, _paints.Fill(Own(SKColors.White, 240)));
    }

    private void DisposeWashes()
    {
        foreach (var shader in _washes.Values) shader.Dispose();
        _washes.Clear();
        _vignetteHole?.Dispose();
        _column.Dispose();
    }
}
