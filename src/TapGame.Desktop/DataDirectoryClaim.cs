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
    /// Claims the directory, or says in one line that another copy has it. A directory that cannot be claimed for
    /// another reason (a read-only disk) is used unclaimed: the store and the log say what they make of it.
    /// </summary>
    public static DataDirectoryClaim Take(string dataDirectory, out string? inUse)
    {
        inUse = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return new DataDirectoryClaim(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            inUse = $"the data directory {dataDirectory} is in use by another copy of the game: close that one first, or give this one another --data-dir";
            return new DataDirectoryClaim(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataDirectoryClaim(null);
        }
    }

    public void Dispose() => _lock?.Dispose();
}
