using System.Runtime.InteropServices;
using TapGame.Desktop.Headless;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// Under X11 the display can go before the window does: the X server ends (a logout that takes it down first, a
/// crash, a lost connection to a remote one), and Xlib's handler for a connection it can no longer use ends the
/// process at once with exit code 1, so the taps since the last progress save were lost. The game is saved here first,
/// as at a close, and then ends the way the save says: Xlib allows the handler no return.
/// </summary>
internal static unsafe partial class LostDisplay
{
    private static Func<int>? _saveAndEnd;
    private static bool _installed;

    /// <summary>
    /// Once SDL's X11 video has started: from then on, a lost display runs <paramref name="saveAndEnd"/>, which
    /// saves and gives the exit code to end with.
    /// </summary>
    public static void SaveFirst(Func<int> saveAndEnd)
    {
        _saveAndEnd = saveAndEnd;
        if (_installed || SDL_GetCurrentVideoDriver() != "x11") return;
        try
        {
            XSetIOErrorHandler(&OnLost);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // SDL found an Xlib of another name: its own handler stands.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnLost(nint display)
    {
        var code = ExitCodes.Failed;
        try
        {
            StandardStreams.Errors.WriteLine("tapgame: the connection to the display was lost; the game saves as at a close and ends");
            if (_saveAndEnd != null) code = _saveAndEnd();
        }
        catch (Exception e)
        {
            StandardStreams.Errors.WriteLine($"tapgame: saving after the display was lost failed: {e.Message}");
        }
        Environment.Exit(code);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
