using SkiaSharp;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// The one typeface every text is set in. It covers Latin, Cyrillic with the Kazakh letters and the game's Chinese,
/// so no text needs a second font. It has no bold face: bold is the same outlines emboldened.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string FileName = "wqy-microhei-subset.ttf";

    private GameFont(SKTypeface typeface, string? file)
    {
        Typeface = typeface;
        File = file;
    }

    public SKTypeface Typeface { get; }

    /// <summary>The font file in use; null when it was missing and the system's default face stands in.</summary>
    public string? File { get; }

    public static string PathIn(string assetsDirectory) => Path.Combine(assetsDirectory, "fonts", FileName);

    public static GameFont Load(string assetsDirectory)
    {
        var file = PathIn(assetsDirectory);
        var typeface = System.IO.File.Exists(file) ? SKTypeface.FromFile(file, 0) : null;
        return typeface is null ? new GameFont(SKTypeface.Default, null) : new GameFont(typeface, file);
    }

    /// <summary>A font of this face, set up for text that is drawn scaled to whatever the window's size is.</summary>
    public SKFont CreateFont(float size) => new(Typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.None,
    };

    public void Dispose()
    {
        if (File != null) Typeface.Dispose();
    }
}
