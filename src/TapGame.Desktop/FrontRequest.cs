using System.Diagnostics;
using TapGame.Platform.Files;

namespace TapGame.Desktop;

/// <summary>
/// A second copy started on a data directory asks the copy running there to bring its window to the front, through a
/// small file of the folder: the running window takes the file away when it has come forward, which is the answer.
/// No socket, no other process's name: only the two copies of one folder ever meet here.
/// </summary>
public sealed class FrontRequest(string dataDirectory)
{
    public const string FileName = "tapgame.front";

    /// <summary>How often the running window looks: a second copy waits a few of these for its answer.</summary>
    public static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(250);

    private readonly string _path = Path.Combine(dataDirectory, FileName);
    private long _nextLook;

    /// <summary>The running copy, once a frame: true when a second copy has asked since the last look.</summary>
    public bool Asked()
    {
        var now = Stopwatch.GetTimestamp();
        if (now < _nextLook) return false;
        _nextLook = now + (long)(LookEvery.TotalSeconds * Stopwatch.Frequency);
        // Anything else at the name (a folder, a FIFO) is no request of a copy of the game, and is left alone.
        if (FileKinds.Of(_path, followLinks: false) != FileKind.Regular) return false;
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return true;
    }

    /// <summary>The second copy: asks, and waits a little for the running window to answer; false when none did.</summary>
    public static bool Ask(string dataDirectory, TimeSpan wait)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (FileKinds.Of(path, followLinks: false) is not (FileKind.Absent or FileKind.Regular)) return false;
            File.WriteAllBytes(path, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var deadline = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            if (!File.Exists(path)) return true;
            Thread.Sleep(20);
        }
        // Nobody answered (a copy without a window, or one that hangs): the request goes with the asker.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
