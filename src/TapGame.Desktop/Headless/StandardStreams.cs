using Microsoft.Win32.SafeHandles;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The three standard streams of a headless run, as the shell gave them. A stream closed when the program started
/// leaves its number free, and whatever the runtime opens first takes it before the first line of ours runs: reading
/// such a "standard input" waits for ever or reads a file of the runtime's, and writing to such an "output" writes
/// there. So a stream is used only when it is one someone gave us; a closed input is refused, a closed output fails
/// where it is written to, and a closed error stream is silent, the exit code still telling the outcome.
/// </summary>
public static class StandardStreams
{
    private const int Input = 0, Output = 1, Error = 2;

    /// <summary>Which of the three were closed when the program started, as <see cref="Hold"/> found them.</summary>
    private static bool[] _closed = [false, false, false];

    private static readonly List<SafeFileHandle> NullDevices = [];

    /// <summary>
    /// Notes which streams were closed, then gives each free number to a null device held to the end. Without that the
    /// first file the game opens (the lock, the log, the store) takes a closed stream's number, and a line meant for
    /// the console is written into it, or the console's own streams refuse to open at all. Runs first in the program.
    /// </summary>
    public static void Hold()
    {
        // A windowed program started from a prompt has no streams until it borrows the prompt's console.
        WindowsConsole.BorrowParentConsole();
        _closed = [WasClosed(Input), WasClosed(Output), WasClosed(Error)];
        if (OperatingSystem.IsWindows()) return;
        // The system hands out the lowest free number: each open fills the next free one of the three, until none is.
        while (true)
        {
            SafeFileHandle device;
            try { device = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.ReadWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            var fd = device.DangerousGetHandle();
            if (fd > Error)
            {
                device.Dispose();
                return;
            }
            // A number free for it was closed, also where the system does not show its descriptors.
            _closed[(int)fd] = true;
            NullDevices.Add(device);
        }
    }

    /// <summary>Standard input for a script, or null when it was closed.</summary>
    public static Stream? OpenInput()
    {
        if (_closed[Input]) return null;
        var input = Console.OpenStandardInput();
        return OperatingSystem.IsWindows() ? WindowsConsole.Readable(input) : input;
    }

    /// <summary>
    /// Standard output, written straight to the descriptor (on Windows, to a pipe's handle) so that a reader gone away
    /// is an error like a full disk (the console's stream quietly drops such writes, on Windows too), and every
    /// failure reaches whoever writes. A console stays the console's stream, which writes its characters whole.
    /// </summary>
    public static TextWriter OpenOutput()
    {
        if (_closed[Output]) return new RefusingWriter("standard output is closed");
        // A file keeps one offset for every program writing to it, which the console's stream moves and a file stream
        // of ours would not: the next writer would write over our lines. A file has no reader to lose, so the
        // console's stream is right there.
        Stream stream = !OperatingSystem.IsWindows()
            ? new FileStream(new SafeFileHandle(Output, ownsHandle: false), FileAccess.Write, bufferSize: 0)
            : WindowsConsole.IsPipe(Output)
                ? new FileStream(new SafeFileHandle(WindowsConsole.Handle(Output), ownsHandle: false), FileAccess.Write, bufferSize: 0)
                : Console.OpenStandardOutput();
        if (stream is FileStream { CanSeek: true })
        {
            stream.Dispose();
            stream = Console.OpenStandardOutput();
        }
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false), bufferSize: 4096) { AutoFlush = true };
    }

    /// <summary>Standard error, or nothing when it was closed; a write that fails is dropped, not thrown.</summary>
    public static TextWriter Errors => _closed[Error] ? TextWriter.Null : _errors ??= new QuietWriter(Console.Error);

    private static QuietWriter? _errors;

    /// <summary>
    /// True when descriptor <paramref name="fd"/> is not a stream we were given: absent, open the wrong way round, or
    /// marked to close on the next exec, which no descriptor handed down by the shell can be, as that mark would have
    /// closed it on the way in: the runtime opened it itself. On Windows, a stream with no handle, or one that names
    /// nothing or takes no write (<see cref="WindowsConsole.IsGiven"/>). Where the system does not show its
    /// descriptors, every stream is taken as given.
    /// </summary>
    public static bool WasClosed(int fd)
    {
        if (OperatingSystem.IsWindows()) return !WindowsConsole.IsGiven(fd);
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/fdinfo")) return false;
        if (FlagsOf(fd) is not { } flags) return true;
        const int accessMode = 3, writeOnly = 1, readOnly = 0, closeOnExec = 0x80000;
        var access = flags & accessMode;
        if (fd == Input ? access == writeOnly : access == readOnly) return true;
        return (flags & closeOnExec) != 0;
    }

    /// <summary>The open flags of a descriptor, as the system shows them; null when it is not open.</summary>
    private static int? FlagsOf(int fd)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/self/fdinfo/{fd}"))
                if (line.StartsWith("flags:", StringComparison.Ordinal))
                    return Convert.ToInt32(line["flags:".Length..].Trim(), 8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException) { }
        return null;
    }

    /// <summary>An output that was closed: every write says so, for the runner to stop with its own code.</summary>
    private sealed class RefusingWriter(string why) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException(why);
        public override void Write(string? value) => throw new IOException(why);
        public override void WriteLine(string? value) => throw new IOException(why);
    }

    /// <summary>An error stream whose failures are dropped: a message that cannot be shown must not end the run in a crash.</summary>
    private sealed class QuietWriter(TextWriter inner) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;
        public override void Write(char value) => Quietly(() => inner.Write(value));
        public override void Write(string? value) => Quietly(() => inner.Write(value));
        public override void WriteLine(string? value) => Quietly(() => inner.WriteLine(value));
        public override void Flush() => Quietly(inner.Flush);

        private static void Quietly(Action write)
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }
}
