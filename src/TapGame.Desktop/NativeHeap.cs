using System.Runtime.InteropServices;

namespace TapGame.Desktop;

/// <summary>
/// The C heap's own layout. glibc gives each thread that allocates its own arena, a heap of at least 132 KB kept
/// for good; the game's threads that reach the C heap (the frame's, the store's, SDL's and the runtime's) allocate
/// little and seldom at once, so one arena for all of them costs no waiting and about half a megabyte less.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>From now on every thread allocates from the main arena; threads already given one keep it.</summary>
    public static void OneArena()
    {
        if (OperatingSystem.IsLinux()) _ = Mallopt(ArenaMax, 1);
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
