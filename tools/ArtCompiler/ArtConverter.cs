/*
 * Takes a path through gates in a fixed order: it must be a plain file, its bytes must be
 * readable, ArtCheck must accept them, and Skia must draw them in time. The first gate that fails
 * ends the conversion with its reason. The file is read once, and the same array is checked and
 * then drawn, so a later change on disk cannot slip between the two.
 */
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace TapGame.ArtCompiler;

/// <summary>Turns one checked SVG file into a serialized Skia picture, or says why it cannot.</summary>
public static class ArtConverter
{
    /// <summary>Art that passed the check converts in milliseconds; this only guards against a reader fault.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Exactly one of the two is non-null: the picture on success, the reason on failure.
    /// </summary>
    public readonly record struct Result(byte[]? Picture, string? Problem);

    public static Result Convert(string file)
    {
        if (PlainFile.Problem(file) is { } notPlain) return new Result(null, notPlain);
        byte[] bytes;
        try
        {
            bytes = ReadBounded(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result(null, $"it cannot be read: {e.Message}");
        }
        if (ArtCheck.Problem(bytes) is { } problem) return new Result(null, problem);
        var work = Task.Run(() => Record(bytes));
        // Running out of time abandons the task without cancelling it, so its thread may still be
        // drawing after this returns.
        if (!work.Wait(TimeLimit)) return new Result(null, $"drawing it took longer than {TimeLimit.TotalSeconds:0} s");
        return work.Result;
    }

    // Reads no more than one byte past the limit, so a device or an endless file costs nothing.
    private static byte[] ReadBounded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        // The extra byte reveals excess: a file of 1,048,577 bytes or more fills the buffer, and
        // ArtCheck then refuses its length.
        var buffer = new byte[ArtCheck.MaxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        return buffer[..length];
    }

    private static Result Record(byte[] bytes)
    {
        // Failures become a Result here; an exception leaving the task would be rethrown by Wait,
        // wrapped in an AggregateException.
        try
        {
            using var svg = new SKSvg();
            svg.Settings.EnableJavaScript = false;
            svg.Settings.EnableExternalJavaScript = false;
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            var picture = svg.Load(reader);
            if (picture is null) return new Result(null, "the SVG reader could not draw it");
            var cull = picture.CullRect;
            if (cull.Width <= 0 || cull.Height <= 0) return new Result(null, "it has no size (give the <svg> a width and height or a viewBox)");
            using var data = picture.Serialize();
            return new Result(data.ToArray(), null);
        }
        catch (Exception e)
        {
            return new Result(null, $"the SVG reader failed: {e.Message}");
        }
    }
}
