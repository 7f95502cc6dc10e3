using static SDL.SDL3;

namespace TapGame.Desktop.Audio;

/// <summary>
/// Whether anything could play the game's sound, asked of the file system before SDL's audio is started: a sound
/// server's socket (PipeWire, PulseAudio) or a playback device of the kernel's (ALSA, OSS). A driver named in
/// SDL_AUDIO_DRIVER (or its hint), a server named in PULSE_SERVER, or a system other than Linux is always tried.
/// </summary>
internal static class SoundOutputs
{
    public static bool AnyToTry(out string missing)
    {
        missing = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_AUDIO_DRIVER))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        try
        {
            if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && Path.IsPathRooted(runtime)
                && (File.Exists(Path.Combine(runtime, "pipewire-0")) || File.Exists(Path.Combine(runtime, "pulse", "native"))))
                return true;
            if (File.Exists("/run/pulse/native") || File.Exists("/dev/dsp")) return true;
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Where the file system will not say, SDL is asked.
            return true;
        }
        missing = "no sound server and no playback device";
        return false;
    }
}
