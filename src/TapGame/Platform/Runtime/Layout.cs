namespace TapGame.Platform.Runtime;

/// <summary>The portrait canvas every screen is laid out on; hosts scale it to their window.</summary>
public static class Layout
{
    public const int Width = 720;
    public const int Height = 1280;
}
