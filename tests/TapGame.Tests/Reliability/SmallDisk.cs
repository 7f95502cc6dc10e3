using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TapGame.Tests.Reliability;

/// <summary>
/// A real file system of a few hundred kilobytes, mounted for one test: it fills up for real, and it turns read-only
/// for real (root ignores file modes, so only a mount refuses root a write).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/>; null, with the reason, where this machine does not let us.</summary>
    public static SmallDisk? TryMount(int kilobytes, out string problem)
    {
        var path = Directory.CreateTempSubdirectory("tapgame-disk-").FullName;
        problem = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) ?? "";
        if (problem.Length == 0) return new SmallDisk(path);
        Directory.Delete(path);
        return null;
    }

    public void MakeReadOnly() => Must(Run("mount", "-o", "remount,ro", Path));

    public void MakeWritable() => Must(Run("mount", "-o", "remount,rw", Path));

    /// <summary>Fills every free byte with one file; deleting it frees them again.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        var block = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException) { }
        // Whatever the last block could not hold, a byte at a time.
        try
        {
            while (true) stream.WriteByte(0);
        }
        catch (IOException) { }
        return filler;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        // Lazily, so a file a failed test left open cannot keep the mount, and the folder, alive.
        Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static void Must(string? problem)
    {
        if (problem != null) throw new InvalidOperationException(problem);
    }

    private static string? Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} {string.Join(' ', arguments)} failed: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{program} cannot be run: {e.Message}";
        }
    }
}
