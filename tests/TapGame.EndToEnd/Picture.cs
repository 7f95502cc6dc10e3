/*
 * Holds images as flat arrays of colour values so that tests can compare them pixel by pixel. Load
 * and Save convert between that form and PNG files, dropping alpha on the way in and writing it as
 * opaque on the way out. ShareDifferent walks a rectangle of two equally sized pictures through
 * the indexer and judges each pair by ChannelDistance.
 */
using SkiaSharp;

namespace TapGame.EndToEnd;

/// <summary>A rectangle of whole pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";
}

/// <summary>Pixels as 0xRRGGBB, row by row: a window captured from the X server, or a screenshot read from a PNG.</summary>
internal sealed class Picture(int width, int height, uint[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public PixelRect Whole => new(0, 0, Width, Height);

    /// <summary>
    /// With a width of 10, (3, 2) is index 23; x must stay below Width, or the index falls in a
    /// later row.
    /// </summary>
    public uint this[int x, int y] => pixels[y * Width + x];

    public static Picture Load(string pngFile)
    {
        using var decoded = SKBitmap.Decode(pngFile) ?? throw new InvalidOperationException($"{pngFile} is not a picture");
        // Fixes the byte order to blue, green, red, alpha, which the loop below relies on whatever
        // the PNG's own format.
        using var bitmap = decoded.Copy(SKColorType.Bgra8888);
        var result = new uint[bitmap.Width * bitmap.Height];
        var span = bitmap.GetPixelSpan();
        // Bytes 10 20 30 FF (hex) become 0x302010.
        for (var i = 0; i < result.Length; i++)
            result[i] = (uint)(span[4 * i + 2] << 16 | span[4 * i + 1] << 8 | span[4 * i]);
        return new Picture(bitmap.Width, bitmap.Height, result);
    }

    public void Save(string pngFile)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Opaque));
        var span = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i++)
        {
            span[4 * i] = (byte)pixels[i];
            span[4 * i + 1] = (byte)(pixels[i] >> 8);
            span[4 * i + 2] = (byte)(pixels[i] >> 16);
            span[4 * i + 3] = 255;
        }
        // The full path is taken first so that a bare file name also has a directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pngFile))!);
        using var file = File.Create(pngFile);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    /// <summary>
    /// The share of pixels inside <paramref name="area"/> where some colour channel differs by more than
    /// <paramref name="channelTolerance"/>: the two pictures must be the same size.
    /// </summary>
    public double ShareDifferent(Picture other, PixelRect area, int channelTolerance)
    {
        if (other.Width != Width || other.Height != Height)
            throw new InvalidOperationException($"a {Width}x{Height} picture cannot be compared with a {other.Width}x{other.Height} one");
        var different = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
            for (var x = area.X; x < area.X + area.Width; x++)
                if (ChannelDistance(this[x, y], other[x, y]) > channelTolerance) different++;
        // Five differing pixels in a 20x10 area give 0.025; an empty area gives NaN.
        return different / (double)(area.Width * area.Height);
    }

    private static int ChannelDistance(uint a, uint b)
    {
        // The casts to int let the difference go negative before Abs; unsigned subtraction would
        // wrap.
        var r = Math.Abs((int)(a >> 16 & 0xFF) - (int)(b >> 16 & 0xFF));
        var g = Math.Abs((int)(a >> 8 & 0xFF) - (int)(b >> 8 & 0xFF));
        var bl = Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF));
        return Math.Max(r, Math.Max(g, bl));
    }
}
