using System.Runtime.InteropServices;

namespace TapGame.Platform.Files;

/// <summary>Which file a path names: its device and its number there.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode);

/// <summary>What stands at a path, as far as opening it is concerned.</summary>
public enum FileKind
{
    Absent,
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
    /// <summary>Something stands there, and this system does not say what.</summary>
    Unknown,
}

/// <summary>
/// Says what a path is without opening it: opening a FIFO waits for a writer that never comes, a device may never
/// end, and a link may lead anywhere. The one place the program (and the build's art converter) asks.
/// </summary>
public static class FileKinds
{
    /// <summary>What stands at <paramref name="path"/>; a link is reported as one unless <paramref name="followLinks"/>.</summary>
    public static FileKind Of(string path, bool followLinks)
    {
        // The common answer, asked of the system directly, costs the caller nothing: a running window asks often.
        var mode = Mode(path, followLinks, out var absent);
        if (absent) return FileKind.Absent;
        if (mode is null)
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return FileKind.Link;
            if (Directory.Exists(path)) return FileKind.Folder;
            if (!info.Exists) return info.LinkTarget != null ? FileKind.Unknown : FileKind.Absent;
            if (OperatingSystem.IsWindows()) return info.Attributes.HasFlag(FileAttributes.Device) ? FileKind.Device : FileKind.Regular;
            return FileKind.Unknown;
        }
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    /// <summary>What may be opened without a second thought: a regular file, nothing yet, or what a system does not tell.</summary>
    public static bool IsPlainOrAbsent(FileKind kind) => kind is FileKind.Absent or FileKind.Regular or FileKind.Unknown;

    /// <summary>The kind as the end of a sentence about the path: "is not a regular file: it is a FIFO".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Absent => "is not there",
        FileKind.Regular => "is a regular file",
        FileKind.Folder => "is a folder, not a file",
        FileKind.Link => "is a link, not the file itself",
        FileKind.Pipe => "is not a regular file: it is a FIFO",
        FileKind.Device => "is not a regular file: it is a device",
        FileKind.Socket => "is not a regular file: it is a socket",
        _ => "is not a regular file",
    };

    /// <summary>
    /// Which file a path or an open handle is, links not followed: the same identity means the same file, whatever
    /// was renamed, deleted or made anew around it. Null where the system does not say (only Linux is asked).
    /// </summary>
    public static FileIdentity? IdentityOf(string path) => Identity(-100 /* AT_FDCWD */, path, 0x100 /* AT_SYMLINK_NOFOLLOW */);

    public static FileIdentity? IdentityOf(SafeHandle handle)
    {
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Identity((int)handle.DangerousGetHandle(), "", 0x1000 /* AT_EMPTY_PATH */);
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    private static FileIdentity? Identity(int dirFd, string path, int flags)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = _buffer ??= new byte[256];
        const uint inode = 0x100; // STATX_INO; the device is always given
        try
        {
            if (Statx(dirFd, path, flags, inode, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        // stx_ino, then stx_dev_major and stx_dev_minor.
        return new FileIdentity(((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140), BitConverter.ToUInt64(buffer, 32));
    }

    // The type bits of the file's mode. Linux's statx has one layout on every processor; the Macs' stat with 64-bit
    // inode numbers keeps the mode right after a 32-bit device number on both of theirs. Elsewhere, null.
    // absent: the system said nothing is there (ENOENT, or ENOTDIR for a path through a file; the same numbers on both).
    private static int? Mode(string path, bool followLinks, out bool absent)
    {
        absent = false;
        var buffer = _buffer ??= new byte[256]; // larger than either structure
        try
        {
            int result;
            if (OperatingSystem.IsLinux())
            {
                const int currentDirectory = -100; // AT_FDCWD
                const int noFollow = 0x100; // AT_SYMLINK_NOFOLLOW
                const uint typeOnly = 1; // STATX_TYPE
                result = Statx(currentDirectory, path, followLinks ? 0 : noFollow, typeOnly, buffer);
                if (result == 0) return BitConverter.ToUInt16(buffer, 28);
                absent = Marshal.GetLastPInvokeError() is 2 or 20;
                return null;
            }
            if (OperatingSystem.IsMacOS())
            {
                var intel = RuntimeInformation.ProcessArchitecture == Architecture.X64;
                result = (followLinks, intel) switch
                {
                    (true, true) => StatIntel(path, buffer),
                    (true, false) => Stat(path, buffer),
                    (false, true) => LStatIntel(path, buffer),
                    (false, false) => LStat(path, buffer),
                };
                if (result == 0) return BitConverter.ToUInt16(buffer, 4);
                absent = Marshal.GetLastPInvokeError() is 2 or 20;
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    [ThreadStatic] private static byte[]? _buffer;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    // The Intel Macs' plain names keep 32-bit inode numbers for old programs; these are the current layout.
    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int StatIntel([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)]
    private static extern int LStatIntel([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
}
