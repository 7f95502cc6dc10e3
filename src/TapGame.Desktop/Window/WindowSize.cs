namespace TapGame.Desktop.Window;

/// <summary>
/// The window's size in the desktop's points, in which SDL gives the mouse's position, and in pixels, in which the
/// frame is drawn: on a high-density display a point is several pixels.
/// </summary>
internal readonly record struct WindowSize(int Width, int Height, int PixelWidth, int PixelHeight);
