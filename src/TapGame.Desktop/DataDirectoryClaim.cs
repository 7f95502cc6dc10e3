using TapGame.Desktop.Window;
using TapGame.Platform.Services;

namespace TapGame.Desktop;

/// <summary>
/// One copy of the game per data directory: two copies on one saved game would each store their own progress over
/// the other's, and the last to save would win. The claim is a lock the system drops when the program ends, however
/// it ends, so a crash never leaves a directory claimed.
/// </summary>
public sealed class DataDirectoryClaim : IDisposable
{
    public const string FileName = "tapgame.lock";

    // What .NET reports for a file another process holds: Windows' sharing violation; elsewhere flock's EWOULDBLOCK.
    private static bool HeldElsewhere(IOException e) =>
        e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35);

    private readonly FileStream? _lock;

    private DataDirectoryClaim(FileStream? held) => _lock = held;

    /// <summary>
    /// Claims the directory, or says in one line why not. A claim that cannot be taken (another copy, a folder or a
    /// dangling link in the lock's place) refuses the start: a copy that ran unclaimed would let the next one run
    /// beside it. A directory nobody may write to is the exception: no copy can store progress there to overwrite
    /// another's, and the game plays on with its progress in memory, as it does when the disk turns read-only later.
    /// </summary>
    public static DataDirectoryClaim? Take(string dataDirectory, out string? refusal)
    {
        refusal = null;
        var path = Path.Combine(dataDirectory, FileName);
        if (NotPlain(dataDirectory) is { } notPlain)
        {
            refusal = $"cannot use the data directory: {notPlain}; remove it, or give the game another --data-dir";
            return null;
        }
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // Opening a link would make or lock whatever it names, outside the data directory too.
            if (new FileInfo(path).LinkTarget is not null)
                throw new IOException("is a link");
            return new DataDirectoryClaim(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = $"the data directory {dataDirectory} is in use by another copy of the game: close that one first, or give this one another --data-dir";
        }
        catch (Exception e) when (IsReadOnly(e) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            return new DataDirectoryClaim(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"cannot claim the data directory: {path} {WhyNot(path, e)}; remove it or make it a file the game can write, or give the game another --data-dir";
        }
        return null;
    }

    /// <summary>
    /// The files of the directory the game or SQLite opens, but the lock (its refusal says more) and the log (a log
    /// that cannot be used costs a warning line, never the game).
    /// </summary>
    public static readonly string[] Files = [SqlitePreferences.FileName, SqlitePreferences.FileName + "-journal", WindowPlacement.FileName];

    /// <summary>
    /// Each must be a regular file or absent, looked at before anything opens it: opening a FIFO waits for ever, a
    /// device never ends, and a link makes the file, or SQLite's journal beside it, whatever the link names.
    /// </summary>
    private static string? NotPlain(string dataDirectory)
    {
        foreach (var name in Files)
        {
            var file = Path.Combine(dataDirectory, name);
            // A folder in the store's place is kept aside by the store itself, as damage.
            if (FileKinds.Of(file, followLinks: false) is var kind && !FileKinds.IsPlainOrAbsent(kind)
                && !(kind == FileKind.Folder && name == SqlitePreferences.FileName))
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
        return $"cannot be opened ({e.Message.TrimEnd('.')})";
    }

    public void Dispose() => _lock?.Dispose();
}
