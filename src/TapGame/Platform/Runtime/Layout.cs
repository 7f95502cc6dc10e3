namespace TapGame.Platform.Runtime;

/// <summary>The portrait canvas every screen is laid out on; hosts scale it to their window.</summary>
public static class Layout
{
    public const int Width = 720;
    public const int Height = 1280;

    /// <summary>
    /// No text is set smaller, in layout pixels, and no text that must be fitted into its box is shrunk below it: 12
    /// screen pixels in the smallest window the game opens by itself (a 1024×600 screen).
    /// </summary>
    public const float SmallestTextSize = 28;

    /// <summary>The height of the simulated banner's strip, along the top or the bottom edge (or across the middle).</summary>
    public const float BannerHeight = 88;
}
