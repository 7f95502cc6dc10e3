using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// Where a frame is drawn and how it reaches the screen: Skia draws into plain memory, which is copied into a
/// streaming texture and presented. The benchmark floor compiles this same file, so it pays exactly what the game
/// pays apart from the drawing.
/// </summary>
public sealed unsafe class FrameBuffer : IDisposable
{
    private SDL_Texture* _texture;
    private SKSurface? _surface;
    private nint _pixels;
    private int _rowBytes;
    private bool _copyAll;
    private bool _presentDue = true;
    // SDL's software renderer draws into the window's own surface, which keeps its pixels from one present to the
    // next: only what changed need be copied onto it. A GPU's back buffer holds nothing worth keeping after a present.
    private bool _targetKept;
    private bool _targetWhole = true;
    private int _targetWidth, _targetHeight;

    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }
    public SKCanvas Canvas => _surface?.Canvas ?? throw new InvalidOperationException("The frame buffer has no size yet.");

    // A guess from a file the player's desktop keeps: nothing larger than a large screen is worth the memory.
    private const long MostPixelsAhead = 3840L * 2160;

    /// <summary>
    /// A buffer whose pixels are there before the window is, for the first frame to be drawn into while the display
    /// starts, at the size the window will most likely have; null for a size not worth the memory. When the window
    /// comes at that size, <see cref="Fit"/> keeps the pixels and makes only the texture.
    /// </summary>
    public static FrameBuffer? Ahead(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0 || (long)pixelWidth * pixelHeight > MostPixelsAhead) return null;
        var frame = new FrameBuffer();
        frame.MakePixels(pixelWidth, pixelHeight);
        return frame;
    }

    /// <summary>Makes the buffer fit the window's size in pixels; nothing is made again when the size is the same.</summary>
    public void Fit(SDL_Renderer* renderer, int pixelWidth, int pixelHeight)
    {
        pixelWidth = Math.Max(1, pixelWidth);
        pixelHeight = Math.Max(1, pixelHeight);
        if (pixelWidth == PixelWidth && pixelHeight == PixelHeight && _texture != null) return;
        if (pixelWidth != PixelWidth || pixelHeight != PixelHeight || _surface is null)
        {
            Release();
            MakePixels(pixelWidth, pixelHeight);
        }
        _texture = SDL_CreateTexture(renderer, TextureFormat(renderer), SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING,
            PixelWidth, PixelHeight);
        if (_texture == null) throw new InvalidOperationException("SDL could not make the window's frame texture: " + SDL_GetError());
        SDL_SetTextureBlendMode(_texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        _targetKept = SDL_GetRendererName(renderer) == "software";
        _copyAll = _presentDue = _targetWhole = true;
    }

    private void MakePixels(int pixelWidth, int pixelHeight)
    {
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        // Either format is B, G, R, A (or unused) in memory on a little-endian machine: Skia's Bgra8888, so the copy
        // into the texture converts nothing.
        _rowBytes = PixelWidth * 4;
        _pixels = (nint)NativeMemory.Alloc((nuint)(_rowBytes * PixelHeight));
        var info = new SKImageInfo(PixelWidth, PixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul);
        _surface = SKSurface.Create(info, _pixels, _rowBytes)
            ?? throw new InvalidOperationException($"Skia could not draw into a {PixelWidth}x{PixelHeight} frame.");
    }

    /// <summary>
    /// The window's own format where it is XRGB8888 (an X11 window's, SDL's software renderer drawing into it): the
    /// frame is opaque, so the texture is copied onto the window as it is, where ARGB8888 was converted pixel by pixel.
    /// </summary>
    private static SDL_PixelFormat TextureFormat(SDL_Renderer* renderer) =>
        SDL_GetWindowPixelFormat(SDL_GetRenderWindow(renderer)) == SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888
            ? SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888
            : SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;

    /// <summary>
    /// Copies what was drawn into the texture and presents it: only the <paramref name="changed"/> pixels, unless the
    /// texture is new or its content was lost, when all of them are copied. A frame that changed nothing is not
    /// presented at all (the window still shows the last one); false then.
    /// </summary>
    public bool Present(SDL_Renderer* renderer, SKRectI changed)
    {
        changed.Intersect(new SKRectI(0, 0, PixelWidth, PixelHeight));
        if (!_copyAll && !_presentDue && changed.IsEmpty) return false;
        _surface!.Flush();
        if (_copyAll)
        {
            SDL_UpdateTexture(_texture, null, _pixels, _rowBytes);
            _copyAll = false;
            _targetWhole = true;
        }
        else if (!changed.IsEmpty)
        {
            var area = new SDL_Rect { x = changed.Left, y = changed.Top, w = changed.Width, h = changed.Height };
            SDL_UpdateTexture(_texture, &area, _pixels + changed.Top * _rowBytes + changed.Left * 4, _rowBytes);
        }
        _presentDue = false;
        // The texture is opaque and covers the whole target, so the target needs no clear under it.
        if (TargetKeeps(renderer) && !_targetWhole)
        {
            if (!changed.IsEmpty)
            {
                var box = new SDL_FRect { x = changed.Left, y = changed.Top, w = changed.Width, h = changed.Height };
                SDL_RenderTexture(renderer, _texture, &box, &box);
            }
        }
        else SDL_RenderTexture(renderer, _texture, null, null);
        _targetWhole = false;
        SDL_RenderPresent(renderer);
        return true;
    }

    /// <summary>
    /// Whether the target still holds the last frame presented, pixel for pixel: a resized window gets a new surface,
    /// which the texture is copied onto whole (stretched until the next frame fits it).
    /// </summary>
    private bool TargetKeeps(SDL_Renderer* renderer)
    {
        if (!_targetKept) return false;
        int w, h;
        if (!SDL_GetCurrentRenderOutputSize(renderer, &w, &h)) return false;
        var same = w == _targetWidth && h == _targetHeight && w == PixelWidth && h == PixelHeight;
        _targetWidth = w;
        _targetHeight = h;
        return same;
    }

    /// <summary>The renderer lost what its textures held (a device reset): the next present copies every pixel.</summary>
    public void TextureLost() => _copyAll = true;

    /// <summary>The window's shown pixels were lost (uncovered, moved to another screen): the next frame presents again, whole.</summary>
    public void Exposed() => _presentDue = _targetWhole = true;

    private void Release()
    {
        _surface?.Dispose();
        _surface = null;
        if (_pixels != 0) NativeMemory.Free((void*)_pixels);
        _pixels = 0;
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = null;
    }

    public void Dispose() => Release();

    /// <summary>The process's peak resident memory in kB, as /proc tells it; the benchmark reports both programs' this way.</summary>
    public static string PeakResidentKb()
    {
        const string prefix = "VmHWM:";
        try
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith(prefix, StringComparison.Ordinal))
                    return l[prefix.Length..].Trim().Split(' ')[0];
        }
        catch (IOException) { }
        return "unknown";
    }
}
