using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The three standard streams of a headless run, as the shell gave them. A stream closed when the program started
/// leaves its number free, and the runtime's own pipes take it before the first line of ours runs: reading such a
/// "standard input" waits forever, and writing to such an "output" writes into the runtime. So a stream is used only
/// when it is one someone gave us; a closed input is refused, a closed output fails where it is written to, and a
/// closed error stream is silent, the exit code still telling the outcome.
/// </summary>
public static class StandardStreams
{
    private const int Input = 0, Output = 1, Error = 2;

    /// <summary>Standard input for a script, or null when it was closed.</summary>
    public static TextReader? OpenInput() => WasClosed(Input) ? null : Console.In;

    /// <summary>
    /// Standard output, written straight to the descriptor so that a reader gone away is an error like a full disk
    /// (the console quietly drops such writes), and every failure reaches whoever writes.
    /// </summary>
    public static TextWriter OpenOutput()
    {
        if (WasClosed(Output)) return new RefusingWriter("standard output is closed");
        var stream = new FileStream(new SafeFileHandle(Output, ownsHandle: false), FileAccess.Write, bufferSize: 0);
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false), bufferSize: 4096) { AutoFlush = true };
    }

    /// <summary>Standard error, or nothing when it was closed; a write that fails is dropped, not thrown.</summary>
    public static TextWriter Errors { get; } = WasClosed(Error) ? TextWriter.Null : new QuietWriter(Console.Error);

    /// <summary>
    /// True when descriptor <paramref name="fd"/> is not a stream we were given: absent, open the wrong way round, an
    /// anonymous kernel object, or a pipe whose other end this program holds itself. Where the system does not show
    /// its descriptors, every stream is taken as given.
    /// </summary>
    public static bool WasClosed(int fd)
    {
        const string descriptors = "/proc/self/fd";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(descriptors)) return false;
        var target = TargetOf(fd);
        if (target is null) return true;
        var access = AccessOf(fd);
        var wanted = fd == Input ? Access.Read : Access.Write;
        if (access is null || (access != wanted && access != Access.Both)) return true;
        if (target.StartsWith("anon_inode:", StringComparison.Ordinal)) return true;
        if (!target.StartsWith("pipe:", StringComparison.Ordinal)) return false;
        var otherEnd = fd == Input ? Access.Write : Access.Read;
        foreach (var entry in Directory.EnumerateFiles(descriptors))
        {
            if (!int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out var other) || other == fd) continue;
            if (TargetOf(other) == target && AccessOf(other) == otherEnd) return true;
        }
        return false;
    }

    private enum Access { Read, Write, Both }

    private static string? TargetOf(int fd)
    {
        try { return new FileInfo($"/proc/self/fd/{fd}").LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Access? AccessOf(int fd)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/self/fdinfo/{fd}"))
                if (line.StartsWith("flags:", StringComparison.Ordinal))
                    return (Convert.ToInt32(line["flags:".Length..].Trim(), 8) & 3) switch
                    {
                        0 => Access.Read,
                        1 => Access.Write,
                        _ => Access.Both,
                    };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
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
