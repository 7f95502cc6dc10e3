using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>What the process and SDL are told before SDL's video starts: the C library's locale and SDL's hints.</summary>
internal static class VideoEnvironment
{
    public static void Prepare()
    {
        UseUtf8Locale();
        SkipUnreachableWayland();
        CountEachClickOnce();
        CountTheClickThatFocuses();
        LeaveEachClickToTheServer();
    }

    /// <summary>
    /// SDL grabs the pointer at every press and lets it go at the release, each a round trip to the X server: at twenty
    /// taps a second, a twentieth of what tapping cost. X itself gives the window that took a press its release and the
    /// motions between, wherever the pointer goes, so under X11 the grab adds nothing. Elsewhere (Windows) it is what
    /// brings a release outside the window, and stays. A value the player sets in SDL_MOUSE_AUTO_CAPTURE is kept.
    /// </summary>
    private static void LeaveEachClickToTheServer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_MOUSE_AUTO_CAPTURE"))) return;
        SDL_SetHint(SDL_HINT_MOUSE_AUTO_CAPTURE, "0");
    }

    /// <summary>
    /// SDL drops a click that comes with the window's focus, as a desktop program's first click only picks the window;
    /// here that click is a tap the player saw land, and a burst begun on another window would come one short.
    /// </summary>
    private static void CountTheClickThatFocuses() => SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");

    /// <summary>
    /// .NET leaves the C library in the "C" locale, in which Xlib cannot convert UTF-8: the window title would lose
    /// its dash and typed letters would not arrive. The user's locale is taken if it is UTF-8, else C.UTF-8.
    /// </summary>
    private static void UseUtf8Locale()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        const int characterTypes = 0; // LC_CTYPE
        static bool IsUtf8(nint name) =>
            Marshal.PtrToStringUTF8(name) is { } s && (s.Contains("UTF-8", StringComparison.OrdinalIgnoreCase) || s.Contains("utf8", StringComparison.OrdinalIgnoreCase));
        try
        {
            if (!IsUtf8(SetLocale(characterTypes, ""))) SetLocale(characterTypes, "C.UTF-8");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the title may show its dash garbled, which is all that depends on it.
        }
    }

    /// <summary>
    /// Under a window manager that takes the first press of a window (to focus or raise it) and hands it back, SDL's
    /// X11 input extension reports a click whose press and release come within a millisecond of each other twice: a
    /// tap paid twice, a purchase made twice. The core X events report each click once, and a touch screen's taps
    /// still arrive as clicks; what is lost is several fingers at once on a touch screen under X11. A value the
    /// player sets in SDL_VIDEO_X11_XINPUT2 is kept.
    /// </summary>
    private static void CountEachClickOnce()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_X11_XINPUT2"))) return;
        SDL_SetHint("SDL_VIDEO_X11_XINPUT2", "0");
    }

    /// <summary>
    /// Whether SDL's video will start on X11: a display is named, and neither a Wayland display nor another of SDL's
    /// drivers is.
    /// </summary>
    public static bool UsesX11()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        var driver = Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER");
        if (!string.IsNullOrEmpty(driver)) return driver.StartsWith("x11", StringComparison.OrdinalIgnoreCase);
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Without a Wayland display named and without a runtime directory to find one in, no Wayland compositor can be
    /// reached; SDL's attempt to reach one anyway only makes libwayland print "XDG_RUNTIME_DIR is invalid" on the
    /// console. There SDL goes straight to X11 (or the console's KMS). A driver the player names in SDL_VIDEO_DRIVER is always kept.
    /// </summary>
    private static void SkipUnreachableWayland()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"))) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        var runtimeDirectory = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDirectory) && Path.IsPathRooted(runtimeDirectory) && Directory.Exists(runtimeDirectory)) return;
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11,kmsdrm");
    }

    [DllImport("libc", EntryPoint = "setlocale", CharSet = CharSet.Ansi)]
    private static extern nint SetLocale(int category, string locale);

}
