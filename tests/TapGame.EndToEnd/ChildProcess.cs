using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TapGame.EndToEnd;

/// <summary>
/// A program the tests start in a session of its own, so that it and anything it starts end together with one
/// signal to its process group. Whatever happens to a test, nothing it started outlives it: disposing ends the group,
/// and so does the test host's exit for any child still running then.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private const int SigKill = 9;
    private const int SigTerm = 15;
    private const int LinesKept = 200;

    private static readonly ConcurrentDictionary<int, ChildProcess> Running = new();

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();
    private readonly Action<string>? _onLine;

    static ChildProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var child in Running.Values) child.Dispose();
        };
    }

    private ChildProcess(Process process, Action<string>? onLine)
    {
        _process = process;
        _onLine = onLine;
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>The last lines it wrote to standard output and standard error, for a failing test's message.</summary>
    public string RecentOutput => string.Join('\n', _output);

    /// <summary>
    /// Starts <paramref name="program"/> in a new session; a program that is not installed fails the test with what to
    /// install. <paramref name="onLine"/> hears every line it writes, from the first.
    /// </summary>
    public static ChildProcess Start(string program, IEnumerable<string> arguments, string installHint,
        IReadOnlyDictionary<string, string?>? environment = null, Action<string>? onLine = null)
    {
        if (FindOnPath(program) is null)
            throw new InvalidOperationException($"{program} is not installed: {installHint} (scripts/test.sh installs it).");
        if (FindOnPath("setsid") is null)
            throw new InvalidOperationException("setsid is not installed: apt-get install util-linux.");

        var start = new ProcessStartInfo("setsid")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // setsid runs the program in its own process instead of forking, as the test host's child is no group leader.
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }

        Process process;
        try { process = Process.Start(start)!; }
        catch (Win32Exception e) { throw new InvalidOperationException($"cannot start {program}: {e.Message}"); }
        var child = new ChildProcess(process, onLine);
        Running[process.Id] = child;
        process.OutputDataReceived += (_, e) => child.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => child.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        return child;
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        _output.Enqueue(line);
        while (_output.Count > LinesKept) _output.TryDequeue(out _);
        _onLine?.Invoke(line);
    }

    /// <summary>Asks the whole group to stop, as a desktop's logout would.</summary>
    public void Terminate() => Signal(SigTerm);

    /// <summary>Sends <paramref name="signal"/> (a POSIX signal number) to the whole group, as a terminal or a desktop would.</summary>
    public void Send(int signal) => Signal(signal);

    /// <summary>Waits for the program to end and for the last of its output to be read.</summary>
    public bool WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within)) return false;
        _process.WaitForExit();
        return true;
    }

    private void Signal(int signal)
    {
        // Only while the leader runs: once it has been reaped, its number may belong to someone else's group.
        if (_process.HasExited) return;
        // The group is the session the program leads: its id is the program's own.
        _ = Kill(-_process.Id, signal);
    }

    public void Dispose()
    {
        if (!Running.TryRemove(_process.Id, out _)) return;
        try
        {
            Signal(SigKill);
            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        finally
        {
            _process.Dispose();
        }
    }

    public static string? FindOnPath(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
