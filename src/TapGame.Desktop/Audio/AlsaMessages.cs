using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TapGame.Desktop.Audio;

/// <summary>
/// On a machine without a sound card, ALSA writes eight lines to the console while SDL looks for a device, before the
/// game's own one line says it runs silent. ALSA's messages are for people debugging ALSA; the game's line already
/// carries SDL's reason. So ALSA is given a handler that drops them before SDL loads it; where a device exists,
/// sound plays as before.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        _silenced = true;
        // The same library SDL opens by this name: one copy in the process, one handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
        // Kept loaded: the handler must stay valid for as long as ALSA may call it.
    }

    // ALSA's handler is variadic; the arguments after the format are never read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
