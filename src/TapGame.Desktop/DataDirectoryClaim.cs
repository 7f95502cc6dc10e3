using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using TapGame.Desktop.Window;
using TapGame.Platform.Contracts;
using TapGame.Platform.Files;
using TapGame.Platform.Services;

namespace TapGame.Desktop;

/// <summary>
/// One copy of the game per data directory: two copies on one saved game would each store their own progress over
/// the other's, and the last to save would win. The claim is a lock the system drops when the program ends, however
/// it ends, so a crash never leaves a directory claimed.
/// </summary>
/// <remarks>
/// A lock file alone can be deleted, renamed or replaced under the running copy, and the next copy would then lock a
/// new one beside it. So on Unix the folder itself is locked too, through a handle held open for the whole run: a
/// folder cannot be replaced while it holds the game's files, and a second copy meets that lock whatever became of
/// the lock file. A folder deleted whole is beyond any lock; the store asks <see cref="Confirm"/> before every write,
/// so the running copy learns at its next save that its folder or its lock file is no longer the one it holds, takes
/// the claim back if nobody else has, and otherwise stops saving with one line. (Windows lets nobody delete a file
/// held open, nor the folder it is in.)
/// </remarks>
public sealed class DataDirectoryClaim : IDisposable, IStoreClaim
{
    public const string FileName = "tapgame.lock";

    private const string InUse = "the data directory ";

    // What .NET reports for a file another process holds: Windows' sharing violation; elsewhere flock's EWOULDBLOCK.
    private static bool HeldElsewhere(IOException e) =>
        e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35);

    private readonly string _dataDirectory;
    private readonly Lock _gate = new();
    private Held _held;
    private bool _lost;

    /// <summary>The lock file and the folder's handle, with which files they were when taken.</summary>
    private readonly record struct Held(FileStream? Lock, SafeFileHandle? Folder, FileIdentity? LockId, FileIdentity? FolderId)
    {
        public void Dispose()
        {
            Lock?.Dispose();
            Folder?.Dispose();
        }
    }

    private DataDirectoryClaim(string dataDirectory, Held held) => (_dataDirectory, _held) = (dataDirectory, held);

    /// <summary>Where a lost claim is told, once: the game's log, when it has one.</summary>
    public IDebugLog? Log { get; set; }

    /// <summary>
    /// Claims the directory, or says in one line why not. A claim that cannot be taken (another copy, a folder or a
    /// dangling link in the lock's place) refuses the start: a copy that ran unclaimed would let the next one run
    /// beside it. A directory nobody may write to is the exception: no copy can store progress there to overwrite
    /// another's, and the game plays on with its progress in memory, as it does when the disk turns read-only later.
    /// </summary>
    public static DataDirectoryClaim? Take(string dataDirectory, out string? refusal) => Take(dataDirectory, out refusal, out _);

    /// <param name="dataDirectory">The folder to claim.</param>
    /// <param name="refusal">Why the claim was refused, in one line; null when it was taken.</param>
    /// <param name="anotherCopy">True when the refusal is that another copy of the game holds the folder.</param>
    public static DataDirectoryClaim? Take(string dataDirectory, out string? refusal, out bool anotherCopy)
    {
        anotherCopy = false;
        if (NotPlain(dataDirectory) is { } notPlain)
        {
            refusal = $"cannot use the data directory: {notPlain}; remove it, or give the game another --data-dir";
            return null;
        }
        if (Acquire(dataDirectory, out refusal) is { } held) return new DataDirectoryClaim(dataDirectory, held);
        anotherCopy = refusal?.StartsWith(InUse, StringComparison.Ordinal) == true;
        return null;
    }

    // heldFolder: the folder's handle this copy holds already, when the folder is still the same one.
    private static Held? Acquire(string dataDirectory, out string? refusal, SafeFileHandle? heldFolder = null)
    {
        refusal = null;
        var path = Path.Combine(dataDirectory, FileName);
        SafeFileHandle? folder = heldFolder;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // A second lock on a folder this copy has locked already would meet its own.
            folder ??= LockFolder(dataDirectory);
            // Opening a link would make or lock whatever it names, outside the data directory too; opening a FIFO
            // would wait for ever.
            if (new FileInfo(path).LinkTarget is not null)
                throw new IOException("is a link");
            if (FileKinds.Of(path, followLinks: false) is FileKind.Pipe or FileKind.Device or FileKind.Socket)
                throw new IOException("is not a regular file");
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new Held(file, folder, FileKinds.IdentityOf(file.SafeFileHandle), folder is null ? null : FileKinds.IdentityOf(folder));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = $"{InUse}{dataDirectory} is in use by another copy of the game: close that one first, or give this one another --data-dir";
        }
        catch (Exception e) when (IsReadOnly(e) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            return new Held(null, folder, null, folder is null ? null : FileKinds.IdentityOf(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"cannot claim the data directory: {path} {WhyNot(path, e)}; remove it or make it a file the game can write, or give the game another --data-dir";
        }
        if (folder != heldFolder) folder?.Dispose();
        return null;
    }

    /// <summary>
    /// True while the folder and its lock file are the ones this copy holds. A claim found lost is taken again when
    /// nobody else holds it, and said in one line either way; once another copy has it, this one stays out for good.
    /// </summary>
    public bool Confirm()
    {
        lock (_gate)
        {
            if (_lost) return false;
            if (Lost() is not { } what) return true;
            var sameFolder = _held.FolderId is { } id && FileKinds.IdentityOf(_dataDirectory) == id;
            if (Acquire(_dataDirectory, out var refusal, sameFolder ? _held.Folder : null) is { } again)
            {
                _held.Lock?.Dispose();
                if (!sameFolder) _held.Folder?.Dispose();
                _held = again;
                Log?.Problem($"The data directory {_dataDirectory} was no longer this copy's ({what}); it is claimed again and saving goes on.");
                return true;
            }
            _lost = true;
            Log?.Problem($"The data directory {_dataDirectory} is no longer this copy's ({what}, and {(refusal?.Contains("another copy", StringComparison.Ordinal) == true ? "another copy holds it now" : "it cannot be claimed again")}): progress from here on is not saved, so that this copy writes over nobody's.");
            return false;
        }
    }

    // What became of the folder or the lock file, or null while both are the ones held.
    private string? Lost()
    {
        if (OperatingSystem.IsWindows() || _held.Lock is null) return null;
        var lockPath = Path.Combine(_dataDirectory, FileName);
        if (_held.FolderId is { } folder && FileKinds.IdentityOf(_dataDirectory) != folder) return "its folder was deleted, moved or replaced";
        if (_held.LockId is { } file) return FileKinds.IdentityOf(lockPath) == file ? null : "its lock file was deleted, moved or replaced";
        // A system that does not say which file a path is: whether they are there at all.
        return Directory.Exists(_dataDirectory) && File.Exists(lockPath) ? null : "its folder or its lock file was deleted";
    }

    /// <summary>
    /// The folder opened and locked with flock, as the lock file is: the lock goes with the handle, whatever is done
    /// to the folder's name. Null on Windows, whose open files cannot be deleted anyway.
    /// </summary>
    private static SafeFileHandle? LockFolder(string dataDirectory)
    {
        if (OperatingSystem.IsWindows()) return null;
        // The handle must not outlive the game in a program it starts (the browser): O_CLOEXEC, which has one value
        // on every Linux processor and another on the Macs.
        var closeOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        int fd;
        try { fd = OpenFolder(dataDirectory, closeOnExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (fd < 0) throw new IOException($"the folder cannot be opened (error {Marshal.GetLastPInvokeError()})");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        const int exclusive = 2, noWait = 4; // LOCK_EX, LOCK_NB
        if (Flock(fd, exclusive | noWait) == 0) return handle;
        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        // Reported as .NET reports a lock file another process holds, so both meet the same refusal.
        throw new IOException("held by another process", error);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFolder([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    /// <summary>
    /// The files of the directory the game or SQLite opens, but the lock (its refusal says more) and the log (a log
    /// that cannot be used costs a warning line, never the game).
    /// </summary>
    public static readonly string[] Files =
    [
        SqlitePreferences.FileName, SqlitePreferences.FileName + "-journal",
        GameStores.ExtrasFileName, GameStores.ExtrasFileName + "-journal", WindowPlacement.FileName, FrontRequest.FileName,
    ];

    /// <summary>
    /// Each must be a regular file or absent, looked at before anything opens it: opening a FIFO waits for ever, a
    /// device never ends, and a link makes the file, or SQLite's journal beside it, whatever the link names.
    /// </summary>
    private static string? NotPlain(string dataDirectory)
    {
        foreach (var name in Files)
        {
            var file = Path.Combine(dataDirectory, name);
            // A folder in either store's place is kept aside by the store itself, as damage.
            if (FileKinds.Of(file, followLinks: false) is var kind && !FileKinds.IsPlainOrAbsent(kind)
                && !(kind == FileKind.Folder && name is SqlitePreferences.FileName or GameStores.ExtrasFileName))
                return $"{file} {FileKinds.Describe(kind)}";
        }
        return null;
    }

    // Not allowed to write, or the file system itself is read-only (EROFS).
    private static bool IsReadOnly(Exception e) => e is UnauthorizedAccessException || (e is IOException io && io.HResult == 30);

    private static string WhyNot(string path, Exception e)
    {
        if (new FileInfo(path).LinkTarget is { } named && Path.Exists(Path.Combine(Path.GetDirectoryName(path)!, named)))
            return "is a link, and the lock must be a file of its own";
        // Path.Exists answers for the link itself, so the place it leads is looked up on its own.
        if (new FileInfo(path).LinkTarget is { } target && !Path.Exists(Path.Combine(Path.GetDirectoryName(path)!, target)))
            return "is a link to nothing";
        if (Directory.Exists(path)) return "is a folder";
        if (FileKinds.Of(path, followLinks: false) is var kind && !FileKinds.IsPlainOrAbsent(kind)) return FileKinds.Describe(kind);
        return $"cannot be opened ({e.Message.TrimEnd('.')})";
    }

    public void Dispose()
    {
        lock (_gate) _held.Dispose();
    }
}
