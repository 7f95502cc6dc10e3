using System.Globalization;
using System.Text;

namespace TapGame.Desktop.Window;

/// <summary>
/// A name for what decides which renderer serves the window best, cheap enough to read at every start: the display
/// it runs on, the GPU devices the kernel offers, and the state of the system's libraries (the dynamic linker's cache
/// is rewritten whenever a library is installed, updated or removed, a graphics driver included). When any of them
/// changes, a remembered renderer choice is made afresh.
/// </summary>
public static class GraphicsSetup
{
    private const int Digits = 16;

    /// <summary>The current stack's name, or null where there is none to read (not Linux or FreeBSD).</summary>
    public static string? Fingerprint()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var parts = new StringBuilder();
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEO_DRIVER", "LIBGL_ALWAYS_SOFTWARE", "LD_LIBRARY_PATH" })
            parts.Append(name).Append('=').Append(Environment.GetEnvironmentVariable(name)).Append('\n');
        try
        {
            if (Directory.Exists("/dev/dri"))
                foreach (var device in Directory.GetFileSystemEntries("/dev/dri").Order(StringComparer.Ordinal))
                    parts.Append(device).Append('\n');
            var cache = new FileInfo("/etc/ld.so.cache");
            if (cache.Exists) parts.Append(cache.Length).Append(' ').Append(cache.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // FNV-1a: a name to tell stacks apart, not a secret.
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(parts.ToString())) hash = (hash ^ b) * 1099511628211UL;
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    public static bool IsFingerprint(string text) => text.Length == Digits && text.All(char.IsAsciiHexDigitLower);
}
