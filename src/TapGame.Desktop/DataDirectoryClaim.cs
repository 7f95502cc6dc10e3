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

    private readonly FileStream _lock;

    private DataDirectoryClaim(FileStream held) => _lock = held;

    /// <summary>
    /// Claims the directory, or says in one line why not. A claim that cannot be taken for any reason (another copy,
    /// a folder or a dangling link in the lock's place, a read-only disk) refuses the start: a copy that ran unclaimed
    /// would let the next one run beside it.
    /// </summary>
    public static DataDirectoryClaim? Take(string dataDirectory, out string? refusal)
    {
        refusal = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return new DataDirectoryClaim(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = $"the data directory {dataDirectory} is in use by another copy of the game: close that one first, or give this one another --data-dir";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"cannot claim the data directory: {path} {WhyNot(path, e)}; remove it or make it a file the game can write, or give the game another --data-dir";
        }
        return null;
    }

    private static string WhyNot(string path, Exception e)
    {
        // Path.Exists answers for the link itself, so the place it leads is looked up on its own.
        if (new FileInfo(path).LinkTarget is { } target && !Path.Exists(Path.Combine(Path.GetDirectoryName(path)!, target)))
            return "is a link to nothing";
        if (Directory.Exists(path)) return "is a folder";
        return $"cannot be opened ({e.Message.TrimEnd('.')})";
    }

    public void Dispose() => _lock.Dispose();
}
