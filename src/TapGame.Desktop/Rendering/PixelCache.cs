using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Keeps drawings that do not change as images on the window's pixel grid, so that a frame copies them instead of
/// filling their paths again. A drawing is kept for what it shows (the key) and where on the grid it lands, at the
/// window's resolution: copied one pixel to one pixel, it is what drawing it directly would have put there. Only a
/// drawing met a second time at the same place, or one a clip cuts, is kept, so what moves is drawn directly and
/// costs no image; what has not been drawn for a while is let go, and everything is when the window's scale changes.
/// </summary>
internal sealed class PixelCache<TKey> : IDisposable where TKey : struct, IEquatable<TKey>
{
    private const int KeepFrames = 60;

    private struct Entry
    {
        public SKImage? Image;
        // The image's pixels, ours to free once it is disposed.
        public nint Pixels;
        public int Left, Top;
        public int LastFrame;
    }

    private readonly Dictionary<(TKey Key, float X, float Y), Entry> _entries = new();
    private readonly List<(TKey, float, float)> _stale = new();
    private float _scale;
    private SKRectI _screen;
    private int _frame;
    private SKSurface? _surface;
    private nint _surfacePixels;
    private SKImageInfo _surfaceInfo;
    private (TKey, float, float) _making;

    /// <summary>Starts a frame drawn at <paramref name="pixelScale"/> window pixels per layout pixel into the given pixels.</summary>
    public void BeginFrame(float pixelScale, SKRectI screen)
    {
        if (pixelScale != _scale || screen != _screen) Clear();
        _scale = pixelScale;
        _screen = screen;
        _frame++;
        if (_frame % KeepFrames == 0) LetGoOfStale();
    }

    /// <summary>Whether the next <see cref="BeginFrame"/> lets go of what has not been drawn for a while.</summary>
    public bool LetsGoOfStale => (_frame + 1) % KeepFrames == 0;

    /// <summary>The drawing of <paramref name="key"/> is still on screen where the matrix puts it: it is not let go.</summary>
    public void StillShown(in TKey key, in SKMatrix m)
    {
        if (!Lands(m, _scale)) return;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, (key, m.TransX, m.TransY));
        if (!Unsafe.IsNullRef(ref entry)) entry.LastFrame = _frame;
    }

    /// <summary>Whether a drawing lands unturned and unscaled on the grid, the only way it can be copied pixel for pixel.</summary>
    public static bool Lands(in SKMatrix m, float pixelScale) =>
        m.SkewX == 0 && m.SkewY == 0 && m.Persp0 == 0 && m.Persp1 == 0 && m.Persp2 == 1 && m.ScaleX == pixelScale && m.ScaleY == pixelScale;

    /// <summary>
    /// Copies the kept drawing of <paramref name="key"/> when there is one for where the canvas stands (true).
    /// Otherwise the caller draws it, into <paramref name="target"/> and then <see cref="Keep"/> when that is given,
    /// else directly. <paramref name="bounds"/> is what the drawing may cover, in the canvas's own units. A drawing
    /// that never moves is kept at its first meeting when <paramref name="keepAtOnce"/> says so.
    /// </summary>
    public bool TryCopy(SKCanvas canvas, in TKey key, SKRect bounds, out SKCanvas? target, bool keepAtOnce = false)
    {
        target = null;
        var m = canvas.TotalMatrix;
        if (!Lands(m, _scale)) return false;
        var at = (key, m.TransX, m.TransY);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, at, out var known);
        var seenBefore = known && entry.LastFrame < _frame;
        entry.LastFrame = _frame;
        if (entry.Image is { } image)
        {
            Copy(canvas, image, entry.Left, entry.Top);
            return true;
        }
        var area = SKRectI.Intersect(SKRectI.Ceiling(m.MapRect(bounds), outwards: true), _screen);
        if (area.Width <= 0 || area.Height <= 0) return false;
        // A clip's edge through a drawing flattens its curves there otherwise than drawing it uncut does; a kept
        // drawing is made uncut, so one the clip cuts is kept at its first meeting.
        if (!seenBefore && !keepAtOnce && !CutBy(canvas.DeviceClipBounds, area)) return false;
        if (!MakeSurface(area.Width, area.Height)) return false;
        _making = at;
        target = _surface.Canvas;
        target.Clear(SKColors.Transparent);
        target.SetMatrix(SKMatrix.CreateScaleTranslation(_scale, _scale, m.TransX - area.Left, m.TransY - area.Top));
        entry.Left = area.Left;
        entry.Top = area.Top;
        return false;
    }

    /// <summary>Whether the clip's edge runs through the area anywhere but along the screen's own edges, which cut every frame alike.</summary>
    private bool CutBy(SKRectI clip, SKRectI area) =>
        (clip.Left > area.Left && clip.Left > _screen.Left + 1) || (clip.Top > area.Top && clip.Top > _screen.Top + 1)
        || (clip.Right < area.Right && clip.Right < _screen.Right - 1) || (clip.Bottom < area.Bottom && clip.Bottom < _screen.Bottom - 1);

    /// <summary>
    /// Whether the drawing of <paramref name="key"/> is kept where the matrix puts it as an opaque image over every
    /// one of <paramref name="pixels"/>: copied there, it leaves nothing of what lay beneath.
    /// </summary>
    public bool CoversOpaque(in TKey key, in SKMatrix m, SKRectI pixels) =>
        Lands(m, _scale) && _entries.TryGetValue((key, m.TransX, m.TransY), out var entry)
        && entry.Image is { AlphaType: SKAlphaType.Opaque } image
        && new SKRectI(entry.Left, entry.Top, entry.Left + image.Width, entry.Top + image.Height).Contains(pixels);

    /// <summary>Keeps what was drawn into the target <see cref="TryCopy"/> gave, and copies it onto the canvas.</summary>
    public void Keep(SKCanvas canvas)
    {
        if (_surface is null) return;
        var image = KeptImage(_surfaceInfo);
        _surface.Dispose();
        _surface = null;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, _making);
        entry.Image = image;
        entry.Pixels = _surfacePixels;
        _surfacePixels = 0;
        Copy(canvas, image, entry.Left, entry.Top);
    }

    // The surface draws into pixels of ours, so that the kept image is those very pixels, never a second copy of
    // them: the background alone is a whole screen of them.
    [MemberNotNullWhen(true, nameof(_surface))]
    private unsafe bool MakeSurface(int width, int height)
    {
        _surface?.Dispose();
        Free(ref _surfacePixels);
        var info = _surfaceInfo = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        _surfacePixels = (nint)NativeMemory.Alloc((nuint)info.BytesSize64);
        _surface = SKSurface.Create(info, _surfacePixels, info.RowBytes);
        if (_surface != null) return true;
        Free(ref _surfacePixels);
        return false;
    }

    /// <summary>
    /// The drawing's pixels as an image, marked opaque when every pixel is: the background fills the screen, and an
    /// opaque image is copied row by row instead of blended pixel by pixel.
    /// </summary>
    private unsafe SKImage KeptImage(SKImageInfo info)
    {
        var bytes = new ReadOnlySpan<byte>((void*)_surfacePixels, (int)info.BytesSize64);
        var opaque = true;
        for (var i = 3; i < bytes.Length && opaque; i += 4) opaque = bytes[i] == 255;
        return SKImage.FromPixels(opaque ? info.WithAlphaType(SKAlphaType.Opaque) : info, _surfacePixels, info.RowBytes);
    }

    private static unsafe void Free(ref nint pixels)
    {
        if (pixels != 0) NativeMemory.Free((void*)pixels);
        pixels = 0;
    }

    private static readonly SKSamplingOptions OnePixelToOne = new(SKFilterMode.Nearest, SKMipmapMode.None);

    private static void Copy(SKCanvas canvas, SKImage image, int left, int top)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, left, top, OnePixelToOne, null);
        canvas.Restore();
    }

    private void LetGoOfStale()
    {
        foreach (var (at, entry) in _entries)
            if (entry.LastFrame < _frame - KeepFrames) _stale.Add(at);
        foreach (var at in _stale)
        {
            _entries.Remove(at, out var entry);
            entry.Image?.Dispose();
            Free(ref entry.Pixels);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Image?.Dispose();
            var pixels = entry.Pixels;
            Free(ref pixels);
        }
        _entries.Clear();
    }

    public void Dispose()
    {
        Clear();
        _surface?.Dispose();
        _surface = null;
        Free(ref _surfacePixels);
    }
}
