using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// Under X11, SDL reads a window's place from its parent, the window manager's frame; at a close from fullscreen the
/// window manager can destroy that frame between SDL's two requests, and the X server answers the second with
/// BadWindow. Xlib's own handler ends the process for it (exit code 1, after the game was saved), so an answer that
/// a window is gone is let pass here; every other X error goes on to the handler that was there before.
/// </summary>
internal static unsafe partial class GoneWindowErrors
{
    private const byte BadWindow = 3;

    private static delegate* unmanaged<nint, XErrorEvent*, int> _previous;
    private static bool _installed;

    /// <summary>Once SDL's X11 video has started (SDL sets its own handler then, which stays behind this one).</summary>
    public static void Survive()
    {
        if (_installed || SDL_GetCurrentVideoDriver() != "x11") return;
        try
        {
            _previous = XSetErrorHandler(&OnError);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // SDL found an Xlib of another name: it keeps the handler it set.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (error->ErrorCode == BadWindow) return 0;
        return _previous != null ? _previous(display, error) : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, XErrorEvent*, int> XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);
}
