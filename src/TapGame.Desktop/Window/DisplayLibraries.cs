using System.Runtime.InteropServices;

namespace TapGame.Desktop.Window;

/// <summary>
/// Loads the libraries SDL's video start opens, on the main thread, before the start-up's other threads load
/// theirs. The dynamic loader loads one library at a time: when Skia's (12 MB, 2 ms to load) came first, the
/// display's start waited for it, and each library SDL opened after that waited for whatever another thread was
/// loading. Loaded here, SDL's own loads find them and only count them; a library the system lacks is skipped, and
/// SDL then does without it as it would have.
/// </summary>
internal static class DisplayLibraries
{
    // What SDL opens on a Linux desktop under X11 before it reaches the display: the session bus, then Xlib and the
    // extensions it uses. Under Wayland SDL opens Wayland's instead, and these would only cost their loading.
    private static readonly string[] X11 =
    [
        "libdbus-1.so.3", "libX11.so.6", "libXext.so.6", "libXcursor.so.1", "libXi.so.6", "libXfixes.so.3",
        "libXrandr.so.2", "libXss.so.1", "libXtst.so.6",
    ];

    public static void Load()
    {
        if (!VideoEnvironment.UsesX11()) return;
        foreach (var library in X11) NativeLibrary.TryLoad(library, out _);
    }
}
