using System.Runtime.InteropServices;

namespace TapGame.Desktop;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console. Started from a command prompt without
/// redirection it would print nowhere: it borrows the prompt's console instead, so that --help, an error line and a
/// headless run's output reach the person who typed the command. Output sent to a file or a pipe is left as it is.
/// </summary>
internal static class WindowsConsole
{
    private const int StandardInput = -10, StandardOutput = -11, StandardError = -12; // STD_*_HANDLE
    private const int ParentProcess = -1; // ATTACH_PARENT_PROCESS
    private const int FileTypeUnknown = 0, FileTypePipe = 3;
    private const int InvalidFunction = unchecked((int)0x80070001); // ERROR_INVALID_FUNCTION as an HRESULT

    public static void BorrowParentConsole()
    {
        if (OperatingSystem.IsWindows() && !IsGiven(1)) _ = AttachConsole(ParentProcess);
    }

    /// <summary>
    /// True when standard stream <paramref name="stream"/> (0 input, 1 output, 2 error) is one the program was given:
    /// a handle that names something and, for an output, takes a write of nothing (the test .NET's console makes
    /// before it silently drops every write instead). Under Wine a Unix stream closed before the start is the working
    /// folder, which no write reaches.
    /// </summary>
    public static bool IsGiven(int stream)
    {
        var handle = Handle(stream);
        if (handle == 0 || handle == -1) return false;
        if (GetFileType(handle) == FileTypeUnknown && Marshal.GetLastPInvokeError() != 0) return false;
        return stream == 0 || WriteFile(handle, 0, 0, out _, 0) != 0;
    }

    /// <summary>True when standard stream <paramref name="stream"/> is a pipe (or, as Windows counts them, a socket).</summary>
    public static bool IsPipe(int stream) => GetFileType(Handle(stream)) == FileTypePipe;

    /// <summary>The handle of standard stream <paramref name="stream"/>, not the program's to close.</summary>
    public static nint Handle(int stream) =>
        GetStdHandle(stream switch { 0 => StandardInput, 1 => StandardOutput, _ => StandardError });

    /// <summary>
    /// <paramref name="input"/> as it was given, or null when its first read fails the way reading a folder does
    /// ("Invalid function"): under Wine, a Unix standard input closed before the start is the working folder, which
    /// only a read tells apart. The first read waits for the first bytes, as the script's first line would anyway.
    /// </summary>
    public static Stream? Readable(Stream input)
    {
        var first = new byte[4096];
        int count;
        try { count = input.Read(first); }
        catch (IOException e) when (e.HResult == InvalidFunction)
        {
            input.Dispose();
            return null;
        }
        return new ReplayingStream(first.AsMemory(0, count), input);
    }

    /// <summary>A stream whose first bytes were read ahead: those first, then the rest.</summary>
    private sealed class ReplayingStream(ReadOnlyMemory<byte> first, Stream rest) : Stream
    {
        private ReadOnlyMemory<byte> _first = first;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (_first.IsEmpty) return rest.Read(buffer);
            var count = Math.Min(buffer.Length, _first.Length);
            _first.Span[..count].CopyTo(buffer);
            _first = _first[count..];
            return count;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) rest.Dispose();
            base.Dispose(disposing);
        }
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    // FILE_TYPE_UNKNOWN with an error set means the handle names nothing.
    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern int GetFileType(nint handle);

    [DllImport("kernel32.dll")]
    private static extern int WriteFile(nint handle, nint buffer, int count, out int written, nint overlapped);

    // Fails when the parent has no console (the desktop started the game): then there is nothing to print to anyway.
    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);
}
