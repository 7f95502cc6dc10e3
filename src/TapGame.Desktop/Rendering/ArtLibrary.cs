using System.Reflection;
using System.Runtime.InteropServices;
using SkiaSharp;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Finds the art a node names: the picture embedded as art/NAME.skp when one was recorded from assets/art/NAME.svg at
/// build time, else the game's own drawing of that name. Each name is looked up once. Nothing is read from disk, so
/// no file placed beside the program can change what the game draws or how it behaves.
/// </summary>
internal sealed class ArtLibrary : IDisposable
{
    private static readonly Dictionary<string, (ArtKind Kind, int Variant)> Procedural = new(StringComparer.Ordinal)
    {
        ["background"] = (ArtKind.Background, 0), ["tap"] = (ArtKind.Tap, 0),
        ["background-gem"] = (ArtKind.Background, ProceduralArt.GemLook), ["tap-gem"] = (ArtKind.Tap, ProceduralArt.GemLook),
        ["background-coin"] = (ArtKind.Background, ProceduralArt.CoinLook), ["tap-coin"] = (ArtKind.Tap, ProceduralArt.CoinLook),
        ["background-crate"] = (ArtKind.Background, ProceduralArt.CrateLook), ["tap-crate"] = (ArtKind.Tap, ProceduralArt.CrateLook),
        ["background-diamond"] = (ArtKind.Background, ProceduralArt.DiamondLook),
        ["tap-diamond"] = (ArtKind.Tap, ProceduralArt.DiamondLook), ["glow"] = (ArtKind.Glow, 0),
        ["sparkle"] = (ArtKind.Sparkle, 0),
        ["tier0"] = (ArtKind.Tier, 0), ["tier1"] = (ArtKind.Tier, 1), ["tier2"] = (ArtKind.Tier, 2),
        ["tier3"] = (ArtKind.Tier, 3), ["tier4"] = (ArtKind.Tier, 4), ["tier5"] = (ArtKind.Tier, 5),
        ["shop"] = (ArtKind.Shop, 0), ["games"] = (ArtKind.Games, 0), ["export"] = (ArtKind.Export, 0),
        ["settings"] = (ArtKind.Settings, 0), ["card"] = (ArtKind.Card, 0), ["close"] = (ArtKind.Close, 0),
        ["lock"] = (ArtKind.Lock, 0), ["video"] = (ArtKind.Video, 0), ["video-offer"] = (ArtKind.VideoOffer, 0),
        ["gift"] = (ArtKind.Gift, 0), ["sound-on"] = (ArtKind.SoundOn, 0), ["sound-off"] = (ArtKind.SoundOff, 0),
        ["music-on"] = (ArtKind.MusicOn, 0),
        ["caption-sound"] = (ArtKind.SoundCaption, 0), ["caption-music"] = (ArtKind.MusicCaption, 0), ["music-off"] = (ArtKind.MusicOff, 0), ["spinner"] = (ArtKind.Spinner, 0),
        ["no-internet"] = (ArtKind.NoInternet, 0),
        ["flag-ru"] = (ArtKind.FlagRu, 0), ["flag-ua"] = (ArtKind.FlagUa, 0), ["flag-en"] = (ArtKind.FlagEn, 0),
        ["flag-de"] = (ArtKind.FlagDe, 0), ["flag-pt"] = (ArtKind.FlagPt, 0), ["flag-cn"] = (ArtKind.FlagCn, 0),
        ["flag-kz"] = (ArtKind.FlagKz, 0),
        ["gem"] = (ArtKind.Gem, 0), ["coin"] = (ArtKind.Coin, 0), ["crate"] = (ArtKind.Crate, 0), ["diamond"] = (ArtKind.Diamond, 0),
    };

    private readonly Assembly _artAssembly;
    private readonly Dictionary<string, Piece> _pieces = new(StringComparer.Ordinal);
    private readonly Dictionary<SKColor, SKColorFilter> _tints = new();
    private readonly ProceduralArt _procedural = new();
    private readonly SKPaint _layer = new();
    private readonly Dictionary<(float W, float H, SKColor Colour, int Step, bool Quarter), GlowFrame> _glowFrames = new();
    private readonly FlippedPicture _rightHalf = new(), _topRight = new(), _bottomLeft = new(), _bottomRight = new();
    private float _glowScale;

    private sealed record GlowFrame(SKImage Image, float OffsetX, float OffsetY, float Axis);

    /// <summary>Window pixels per layout pixel of the frame being drawn: the resolution the turning art is kept at.</summary>
    public float PixelScale { get; set; } = 1;

    private sealed class Piece(ArtKind kind, int variant, SKPicture? picture)
    {
        public ArtKind Kind { get; } = kind;
        public int Variant { get; } = variant;
        public SKPicture? Picture { get; } = picture;
    }

    /// <param name="artAssembly">where the recorded pictures are embedded; the program's own by default</param>
    public ArtLibrary(Assembly? artAssembly = null) => _artAssembly = artAssembly ?? typeof(ArtLibrary).Assembly;

    /// <summary>Draws the art named <paramref name="name"/> into the box (0, 0, w, h), tinted.</summary>
    public void Draw(SKCanvas canvas, string? name, bool isButton, float w, float h, Rgba tint, double time, float turnDegrees = 0,
        byte flare = 0)
    {
        if (tint.A <= 0) return;
        var piece = name is null ? null : Find(name);
        var kind = piece?.Kind ?? ArtKind.None;
        // A button whose art is unknown still looks like something to press.
        if (piece?.Picture is null && kind == ArtKind.None)
        {
            if (!isButton || name is null) return;
            kind = ArtKind.Card;
        }

        var colour = new SKColor(Byte(tint.R), Byte(tint.G), Byte(tint.B));
        // A translucent tint fades the piece as a whole, not each of its overlapping shapes.
        var faded = tint.A < 1;
        if (faded)
        {
            _layer.Color = new SKColor(0, 0, 0, Byte(tint.A));
            var margin = KeptMargin * Math.Max(w, h);
            canvas.SaveLayer(new SKRect(-margin, -margin, w + margin, h + margin), _layer);
        }
        if (piece?.Picture is { } picture) DrawPicture(canvas, picture, w, h, colour);
        else if (kind == ArtKind.Glow) DrawGlow(canvas, w, h, colour, turnDegrees, flare);
        else DrawProcedural(canvas, kind, piece?.Variant ?? 0, w, h, colour, time);
        if (faded) canvas.Restore();
    }

    private readonly PixelCache<ArtKey> _kept = new();

    /// <summary>
    /// Whether the art, drawn tinted into (0, 0, w, h) with this matrix, is copied from a kept opaque image that
    /// covers all of <paramref name="pixels"/>: whatever is drawn there before it is lost under it.
    /// </summary>
    public bool CoversOpaque(string? name, float w, float h, Rgba tint, in SKMatrix m, SKRectI pixels)
    {
        if (name is null || tint.A < 1 || !KeepsPictures || Find(name) is not { Picture: null } piece) return false;
        if (piece.Kind is ArtKind.None or ArtKind.Glow or ArtKind.Spinner) return false;
        return _kept.CoversOpaque(new ArtKey(piece.Kind, piece.Variant, w, h, new SKColor(Byte(tint.R), Byte(tint.G), Byte(tint.B))), m, pixels);
    }

    private readonly record struct ArtKey(ArtKind Kind, int Variant, float W, float H, SKColor Colour);

    // Some pieces reach a little past their box (rims, shadows); a kept picture takes in this share around it.
    internal const float KeptMargin = 0.15f;

    /// <summary>Whether unchanging art is copied from pictures kept on the pixel grid; off, everything is drawn from paths.</summary>
    internal bool KeepsPictures { get; set; } = true;

    /// <summary>Starts a frame drawn at <see cref="PixelScale"/> into the given window pixels.</summary>
    public void BeginFrame(SKRectI screen) => _kept.BeginFrame(PixelScale, screen);

    /// <summary>Whether the next <see cref="BeginFrame"/> lets go of the kept art no frame has drawn for a while.</summary>
    public bool LetsGoOfStale => _kept.LetsGoOfStale;

    /// <summary>The art is on screen, tinted, where the matrix puts it: what is kept of it there stays kept.</summary>
    public void StillShown(string name, float w, float h, Rgba tint, in SKMatrix m)
    {
        if (tint.A <= 0 || Find(name) is not { Picture: null } piece || piece.Kind is ArtKind.None or ArtKind.Glow or ArtKind.Spinner) return;
        _kept.StillShown(new ArtKey(piece.Kind, piece.Variant, w, h, new SKColor(Byte(tint.R), Byte(tint.G), Byte(tint.B))), m);
    }

    /// <summary>
    /// Drawing the game's own art from its paths every frame was most of a frame's cost; a piece that stays put is
    /// drawn once and copied from then on. The spinner changes with time and is always drawn.
    /// </summary>
    private void DrawProcedural(SKCanvas canvas, ArtKind kind, int variant, float w, float h, SKColor colour, double time)
    {
        if (!KeepsPictures || kind == ArtKind.Spinner)
        {
            _procedural.Draw(canvas, kind, variant, w, h, colour, time);
            return;
        }
        var margin = KeptMargin * Math.Max(w, h);
        var bounds = new SKRect(-margin, -margin, w + margin, h + margin);
        // A background fills the window with gradients, the most filling of any piece, and it never moves: it is
        // kept at once instead of being filled twice, once on the screen and once more for keeping.
        if (_kept.TryCopy(canvas, new ArtKey(kind, variant, w, h, colour), bounds, out var target, keepAtOnce: kind == ArtKind.Background)) return;
        _procedural.Draw(target ?? canvas, kind, variant, w, h, colour, time);
        if (target != null) _kept.Keep(canvas);
    }

    // The glow's sixteen rays repeat every 45 degrees; it is kept as this many pictures across that turn.
    private const int GlowSteps = 24;
    private const float GlowPeriod = 45f;

    /// <summary>
    /// The glow turns every fixed step, and filling its shaded rays and halo again each frame cost more than the rest
    /// of the screen together; turning a picture of it costs nearly as much. So it is drawn once per step of its turn,
    /// at the window's resolution and on its pixel grid, and each frame copies the picture of the nearest step.
    /// Its rays are mirror images across its upright axis: the right half of one step is the left half of the step
    /// turned as far the other way, flipped. So only left halves are kept, half the memory of whole pictures, and
    /// the glow is whole wherever its axis falls on the pixel grid (on a pixel's edge or its middle), as it does in
    /// every window, the layout centring it. Anywhere else it is drawn from its shapes.
    /// The rays are mirror images across the level axis too, so where that axis also falls on the grid only top-left
    /// quarters are kept, half the memory again: the other three are the quarters of the step and its mirrored step
    /// flipped across one axis or both.
    /// </summary>
    private void DrawGlow(SKCanvas canvas, float w, float h, SKColor colour, float turnDegrees, byte flare)
    {
        if (_glowScale != PixelScale)
        {
            ForgetGlow();
            _glowScale = PixelScale;
        }
        var step = GlowStep(turnDegrees);
        var m = canvas.TotalMatrix;
        var left = MathF.Floor(m.TransX);
        var top = MathF.Floor(m.TransY);
        var offsetX = m.TransX - left;
        var offsetY = m.TransY - top;
        var axis = MathF.Round(GlowAxisTwice(m, w));
        if (!GlowOnGrid(m, w))
        {
            canvas.Save();
            // The screen data turns counter-clockwise; on a y-down canvas that is a negative angle, as the renderer turns nodes.
            canvas.RotateDegrees(-step * GlowPeriod / GlowSteps, w / 2, h / 2);
            _procedural.Draw(canvas, ArtKind.Glow, 0, w, h, colour, 0);
            if (flare > 0)
            {
                canvas.SaveLayer(Flare(flare));
                _procedural.Draw(canvas, ArtKind.Glow, 0, w, h, colour, 0);
                canvas.Restore();
            }
            canvas.Restore();
            return;
        }
        var level = MathF.Round(GlowLevelTwice(m, h));
        var quarter = MathF.Abs(GlowLevelTwice(m, h) - level) < AxisTolerance;
        var own = GlowPiece(w, h, colour, step, offsetX, offsetY, axis, quarter ? level : 0);
        var mirrored = GlowPiece(w, h, colour, (GlowSteps - step) % GlowSteps, offsetX, offsetY, axis, quarter ? level : 0);
        if (own is null || mirrored is null) return;
        // Column j of the mirrored piece lands on column axis - 1 - j, row i on row level - 1 - i; the columns and
        // rows the own piece holds are left out.
        var rightWidth = (int)axis - own.Width;
        canvas.Save();
        canvas.ResetMatrix();
        if (quarter)
        {
            var bottomHeight = (int)level - own.Height;
            var topRight = _topRight.Make(mirrored, rightWidth, own.Height, acrossUpright: true, acrossLevel: false);
            var bottomLeft = _bottomLeft.Make(mirrored, own.Width, bottomHeight, acrossUpright: false, acrossLevel: true);
            var bottomRight = _bottomRight.Make(own, rightWidth, bottomHeight, acrossUpright: true, acrossLevel: true);
            for (var layer = 0; layer < (flare > 0 ? 2 : 1); layer++)
            {
                var paint = layer == 0 ? null : Flare(flare);
                canvas.DrawImage(own, left, top, Sharp, paint);
                if (topRight != null) canvas.DrawImage(topRight, left + own.Width, top, Sharp, paint);
                if (bottomLeft != null) canvas.DrawImage(bottomLeft, left, top + own.Height, Sharp, paint);
                if (bottomRight != null) canvas.DrawImage(bottomRight, left + own.Width, top + own.Height, Sharp, paint);
            }
        }
        else
        {
            var right = _rightHalf.Make(mirrored, rightWidth, own.Height, acrossUpright: true, acrossLevel: false);
            for (var layer = 0; layer < (flare > 0 ? 2 : 1); layer++)
            {
                var paint = layer == 0 ? null : Flare(flare);
                canvas.DrawImage(own, left, top, Sharp, paint);
                if (right != null) canvas.DrawImage(right, left + own.Width, top, Sharp, paint);
            }
        }
        canvas.Restore();
    }

    // The glow's level axis, in pixels from the top of its picture, twice over.
    private float GlowLevelTwice(in SKMatrix m, float h) => 2 * (m.TransY - MathF.Floor(m.TransY)) + h * PixelScale;

    // The glow's upright axis, in pixels from the left of its picture, twice over so that a pixel's middle is whole.
    private float GlowAxisTwice(in SKMatrix m, float w) => 2 * (m.TransX - MathF.Floor(m.TransX)) + w * PixelScale;

    private bool GlowOnGrid(in SKMatrix m, float w)
    {
        var axisTwice = GlowAxisTwice(m, w);
        return PixelCache<ArtKey>.Lands(m, PixelScale) && MathF.Abs(axisTwice - MathF.Round(axisTwice)) < AxisTolerance;
    }

    /// <summary>
    /// Whether the piece, drawn with this matrix, is a copy of pixels kept on the grid, which a clip cuts as cleanly
    /// as any image, rather than shapes filled afresh.
    /// </summary>
    public bool CopiesKeptPixels(string name, in SKMatrix m, float w)
    {
        var piece = Find(name);
        if (piece.Picture != null) return false;
        if (piece.Kind == ArtKind.Glow) return GlowOnGrid(m, w);
        return KeepsPictures && piece.Kind != ArtKind.Spinner && PixelCache<ArtKey>.Lands(m, PixelScale);
    }

    // How far from the pixel grid, in pixels, the glow's axis may fall and still be drawn from its halves.
    private const float AxisTolerance = 0.002f;

    /// <summary>
    /// A kept piece of the glow flipped across its upright axis, its level axis or both, made once per step into one
    /// picture kept for it, because Skia draws a flipped picture through its general pipeline at several times the
    /// cost of a copy; the frame copies it.
    /// </summary>
    private sealed class FlippedPicture : IDisposable
    {
        private readonly SKPixmap _peek = new();
        private SKImage? _image;
        private SKImage? _from;
        private nint _pixels;

        /// <summary>The piece's first <paramref name="width"/> columns and <paramref name="height"/> rows, flipped.</summary>
        public unsafe SKImage? Make(SKImage from, int width, int height, bool acrossUpright, bool acrossLevel)
        {
            if (width <= 0 || height <= 0) return null;
            if (ReferenceEquals(_from, from) && _image is { } kept && kept.Width == width && kept.Height == height) return kept;
            if (!from.PeekPixels(_peek) || _peek.ColorType != SKColorType.Bgra8888) return null;
            if (_image is null || _image.Width != width || _image.Height != height)
            {
                Release();
                _pixels = (nint)NativeMemory.Alloc((nuint)width * (nuint)height, sizeof(uint));
                _image = SKImage.FromPixels(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul),
                    _pixels, width * sizeof(uint));
            }
            var source = (byte*)_peek.GetPixels();
            for (var y = 0; y < height; y++)
            {
                var row = new ReadOnlySpan<uint>(source + (acrossLevel ? height - 1 - y : y) * _peek.RowBytes, width);
                var target = new Span<uint>((uint*)_pixels + y * width, width);
                row.CopyTo(target);
                if (acrossUpright) target.Reverse();
            }
            _from = from;
            return _image;
        }

        /// <summary>Forgets that it was made from this picture, which is no longer kept.</summary>
        public void Unlink(SKImage image)
        {
            if (ReferenceEquals(_from, image)) _from = null;
        }

        public unsafe void Release()
        {
            _image?.Dispose();
            _image = null;
            _from = null;
            if (_pixels != 0) NativeMemory.Free((void*)_pixels);
            _pixels = 0;
        }

        public void Dispose()
        {
            Release();
            _peek.Dispose();
        }
    }

    private void ForgetGlow()
    {
        foreach (var frame in _glowFrames.Values) frame.Image.Dispose();
        _glowFrames.Clear();
        _rightHalf.Release();
        _topRight.Release();
        _bottomLeft.Release();
        _bottomRight.Release();
    }

    // The glow's left half, or its top-left quarter when level is its level axis (twice over) rather than 0.
    private SKImage? GlowPiece(float w, float h, SKColor colour, int step, float offsetX, float offsetY, float axis, float level)
    {
        var key = (w, h, colour, step, level > 0);
        if (_glowFrames.TryGetValue(key, out var frame) && frame.OffsetX == offsetX && frame.OffsetY == offsetY && frame.Axis == axis)
            return frame.Image;
        if (frame != null)
        {
            _rightHalf.Unlink(frame.Image);
            _topRight.Unlink(frame.Image);
            _bottomLeft.Unlink(frame.Image);
            _bottomRight.Unlink(frame.Image);
            frame.Image.Dispose();
        }
        var image = DrawGlowPiece(w, h, colour, step * GlowPeriod / GlowSteps, offsetX, offsetY, axis, level);
        if (image is null)
        {
            _glowFrames.Remove(key);
            return null;
        }
        _glowFrames[key] = new GlowFrame(image, offsetX, offsetY, axis);
        return image;
    }

    /// <summary>How strongly the glow flares at a tap: the opacity, out of 255, of its picture drawn once more over it.</summary>
    public const int FlareAtTap = 150;

    private readonly SKPaint _flare = new();

    // A flaring glow is its picture once more on top of itself, at the flare's strength.
    private SKPaint Flare(byte strength)
    {
        _flare.Color = SKColors.Black.WithAlpha(strength);
        return _flare;
    }

    /// <summary>Degrees of the glow's turn from one of its pictures to the next.</summary>
    public const float GlowStepDegrees = GlowPeriod / GlowSteps;

    /// <summary>Which of the pictures of its turn the glow is drawn from at this turn.</summary>
    public static int GlowStep(float turnDegrees)
    {
        var turn = turnDegrees % GlowPeriod;
        if (turn < 0) turn += GlowPeriod;
        return (int)MathF.Round(turn / GlowPeriod * GlowSteps) % GlowSteps;
    }

    /// <summary>Whether the art of this name looks different from one moment to the next (the spinner).</summary>
    public bool ChangesWithTime(string? name) => name != null && Find(name) is { Picture: null, Kind: ArtKind.Spinner };

    private static readonly SKSamplingOptions Sharp = new(SKFilterMode.Nearest, SKMipmapMode.None);

    // The columns left of the axis, and the one it halves when it runs through a pixel's middle; of a quarter, the
    // rows above the level axis likewise.
    private SKImage? DrawGlowPiece(float w, float h, SKColor colour, float turn, float offsetX, float offsetY, float axis, float level)
    {
        var height = level > 0 ? (int)MathF.Ceiling(level / 2) : (int)MathF.Ceiling(h * PixelScale + offsetY) + 1;
        var info = new SKImageInfo((int)MathF.Ceiling(axis / 2), height, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface is null) return null;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(offsetX, offsetY);
        c.Scale(PixelScale);
        // On a y-down canvas a node's counter-clockwise turn is a negative angle, as the renderer turns nodes.
        c.RotateDegrees(-turn, w / 2, h / 2);
        _procedural.Draw(c, ArtKind.Glow, 0, w, h, colour, 0);
        return surface.Snapshot();
    }

    /// <summary>
    /// Whether the art of this name inks nothing outside the circle its box holds: turning it, or the glow's flare,
    /// then changes no pixel outside that circle. The sparkle's halo and the glow's rays and rim fade to nothing at
    /// the circle's edge; the glow's flare and turn redraw its round every frame the player taps, and the margin that
    /// kept pieces take around their box was a seventh of the window more, drawn again under it for nothing.
    /// </summary>
    public bool InksInRound(string? name) => name != null && Find(name) is { Picture: null, Kind: ArtKind.Sparkle or ArtKind.Glow };

    /// <summary>Whether the art of this name is turned here (the glow) rather than by the canvas it is drawn on.</summary>
    public bool TurnsItself(string? name) => name != null && Find(name) is { Picture: null, Kind: ArtKind.Glow };

    private Piece Find(string name)
    {
        if (_pieces.TryGetValue(name, out var piece)) return piece;
        SKPicture? picture = null;
        using (var stream = _artAssembly.GetManifestResourceStream("art/" + name + ".skp"))
        {
            if (stream != null) picture = SKPicture.Deserialize(stream);
        }
        var (kind, variant) = Procedural.GetValueOrDefault(name, (ArtKind.None, 0));
        piece = new Piece(kind, variant, picture);
        _pieces[name] = piece;
        return piece;
    }

    private void DrawPicture(SKCanvas canvas, SKPicture picture, float w, float h, SKColor colour)
    {
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) return;
        var scale = Math.Min(w / cull.Width, h / cull.Height);
        var matrix = SKMatrix.CreateScaleTranslation(scale, scale,
            (w - cull.Width * scale) / 2 - cull.Left * scale, (h - cull.Height * scale) / 2 - cull.Top * scale);
        if (colour == SKColors.White)
        {
            canvas.DrawPicture(picture, in matrix, null);
            return;
        }
        if (!_tints.TryGetValue(colour, out var filter))
        {
            filter = SKColorFilter.CreateBlendMode(colour, SKBlendMode.Modulate);
            _tints[colour] = filter;
        }
        _layer.Color = SKColors.Black;
        _layer.ColorFilter = filter;
        canvas.DrawPicture(picture, in matrix, _layer);
        _layer.ColorFilter = null;
    }

    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);

    public void Dispose()
    {
        foreach (var piece in _pieces.Values) piece.Picture?.Dispose();
        _pieces.Clear();
        foreach (var filter in _tints.Values) filter.Dispose();
        _tints.Clear();
        ForgetGlow();
        _rightHalf.Dispose();
        _topRight.Dispose();
        _bottomLeft.Dispose();
        _bottomRight.Dispose();
        _kept.Dispose();
        _procedural.Dispose();
        _layer.Dispose();
        _flare.Dispose();
    }
}
