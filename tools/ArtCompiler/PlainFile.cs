using System.Runtime.InteropServices;

namespace TapGame.ArtCompiler;

/// <summary>
/// Says whether a path in the art folder is a plain file, without opening it: opening a FIFO waits for a writer that
/// never comes, and a device or a socket is no drawing either.
/// </summary>
internal static partial class PlainFile
{
    private const int TypeBits = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;

    /// <summary>Returns null for a regular file, else what the path is instead, as a short sentence.</summary>
    public static string? Problem(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return $"it is a link (to {target}), not the file itself: put the file here";
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!info.Exists) return "it is not there";
        if (OperatingSystem.IsWindows()) return info.Attributes.HasFlag(FileAttributes.Device) ? "it is a device, not a regular file" : null;
        return Kind(path) switch
        {
            Regular => null,
            Fifo => "it is a FIFO, not a regular file",
            CharDevice or BlockDevice => "it is a device, not a regular file",
            Socket => "it is a socket, not a regular file",
            null when info.Length > 0 => null, // a system whose stat we do not know: only a non-empty file is opened
            _ => "it is not a regular file",
        };
    }

    // The file type bits of lstat's st_mode, or null where we do not know where the C library keeps them.
    private static int? Kind(string path)
    {
        int? offset = (OperatingSystem.IsLinux(), OperatingSystem.IsMacOS(), RuntimeInformation.ProcessArchitecture) switch
        {
            (true, _, Architecture.X64) => 24,
            (true, _, Architecture.Arm64) => 16,
            (_, true, Architecture.Arm64) => 4,
            (_, true, Architecture.X64) => 8, // the plain lstat of the Intel Macs keeps 32-bit inode numbers
            _ => null,
        };
        if (offset is not { } at) return null;
        Span<byte> status = stackalloc byte[256]; // larger than any of these systems' struct stat
        if (LStat(path, status) != 0) return null;
        var mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(status[at..]) : (int)BitConverter.ToUInt32(status[at..]);
        return mode & TypeBits;
    }

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, Span<byte> status);
}
