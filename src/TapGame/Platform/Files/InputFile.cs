using System.Text;
using System.Text.Unicode;

namespace TapGame.Platform.Files;

/// <summary>
/// Reads a file that came from outside the program, with a limit that fits its job. A pipe, a device or a socket is
/// refused before it is opened, since opening one may wait for ever and reading one may never end; a file larger
/// than its limit is refused without reading past the limit, whatever size it claims.
/// </summary>
public static class InputFile
{
    public const long Kibibyte = 1024;
    public const long Mebibyte = 1024 * Kibibyte;

    /// <summary>The whole file as bytes, at most <paramref name="limit"/> of them.</summary>
    public static byte[] ReadBytes(string path, long limit)
    {
        RequireRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > limit) throw TooLarge(limit);
        using var bytes = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int read;
        // The size asked for above may be out of date, or a lie (a file under /proc says 0): the limit counts what comes.
        while ((read = stream.Read(buffer)) > 0)
        {
            if (bytes.Length + read > limit) throw TooLarge(limit);
            bytes.Write(buffer, 0, read);
        }
        return bytes.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a leading byte-order mark dropped); bytes that are not UTF-8 are refused with their offset.</summary>
    public static string ReadText(string path, long limit) => DecodeUtf8(ReadBytes(path, limit));

    public static string DecodeUtf8(ReadOnlySpan<byte> bytes) => DecodeUtf8(bytes, dropPreamble: true);

    private static string DecodeUtf8(ReadOnlySpan<byte> bytes, bool dropPreamble)
    {
        var start = dropPreamble && bytes.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var chars = new char[bytes.Length - start];
        var status = Utf8.ToUtf16(bytes[start..], chars, out var bytesRead, out var written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
            throw new InputFileException("is not UTF-8 text (no UTF-8 character starts with the byte here); save the file as UTF-8",
                $"byte {start + bytesRead}");
        return new string(chars, 0, written);
    }

    /// <summary>
    /// Lines of text from a stream that may never end (standard input, a pipe), read as they come: a line longer than
    /// <paramref name="lineLimit"/> characters, or more than <paramref name="limit"/> bytes in all, ends the reading
    /// with an <see cref="InputFileException"/> instead of filling the memory.
    /// </summary>
    public static TextReader OpenLines(Stream stream, long limit, int lineLimit) =>
        new BoundedLineReader(new CountingStream(stream, limit), lineLimit);

    /// <summary>
    /// Lines of a regular file, read as they come with the bounds of <see cref="OpenLines(Stream, long, int)"/>; a
    /// file that says it is larger than <paramref name="limit"/> is refused before its first line.
    /// </summary>
    public static TextReader OpenLines(string path, long limit, int lineLimit)
    {
        RequireRegular(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > limit)
        {
            stream.Dispose();
            throw TooLarge(limit);
        }
        return OpenLines(stream, limit, lineLimit);
    }

    /// <summary>A file that exists and is not a regular one (a folder, a pipe, a device or a socket) is refused; a missing one is left to the opening to report.</summary>
    public static void RequireRegular(string path)
    {
        if (FileKinds.Of(path, followLinks: true) is var kind && !FileKinds.IsPlainOrAbsent(kind))
            throw new InputFileException(FileKinds.Describe(kind));
    }

    /// <summary>True when <paramref name="path"/> (after links) exists and is a folder, a pipe, a device or a socket.</summary>
    public static bool IsOtherThanRegular(string path) => !FileKinds.IsPlainOrAbsent(FileKinds.Of(path, followLinks: true));

    private static InputFileException TooLarge(long limit) =>
        new($"is larger than {Describe(limit)}, the limit for it");

    public static string Describe(long bytes) =>
        bytes >= Mebibyte && bytes % Mebibyte == 0 ? $"{bytes / Mebibyte} MiB"
        : bytes >= Kibibyte && bytes % Kibibyte == 0 ? $"{bytes / Kibibyte} KiB"
        : $"{bytes} bytes";

    private sealed class CountingStream(Stream inner, long limit) : Stream
    {
        private long _count;

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));
        public override int Read(Span<byte> buffer) => Count(inner.Read(buffer));

        private int Count(int read)
        {
            _count += read;
            if (_count > limit) throw TooLarge(limit);
            return read;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _count; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// Lines cut from the bytes before they are decoded (no UTF-8 character holds a line feed or a carriage return),
    /// so a line that is not UTF-8 is refused by its number, and a line's memory is bounded before it is decoded.
    /// </summary>
    private sealed class BoundedLineReader(Stream inner, int lineLimit) : TextReader
    {
        // A UTF-8 character is at most four bytes: a line within its limit in characters fits in this many.
        private readonly int _byteLimit = lineLimit * 4;
        private readonly byte[] _buffer = new byte[64 * 1024];
        private int _next, _end;
        private byte[] _line = new byte[256];
        private int _length;
        private int _number;
        private bool _afterCarriageReturn;

        public override string? ReadLine()
        {
            _length = 0;
            while (true)
            {
                if (_next == _end)
                {
                    _next = 0;
                    _end = inner.Read(_buffer);
                    if (_end == 0) return _length == 0 ? null : Decode();
                }
                if (_afterCarriageReturn)
                {
                    _afterCarriageReturn = false;
                    if (_buffer[_next] == '\n') _next++;
                    continue;
                }
                var rest = _buffer.AsSpan(_next, _end - _next);
                var stop = rest.IndexOfAny((byte)'\n', (byte)'\r');
                Append(stop < 0 ? rest : rest[..stop]);
                if (stop < 0)
                {
                    _next = _end;
                    continue;
                }
                _afterCarriageReturn = rest[stop] == '\r';
                _next += stop + 1;
                return Decode();
            }
        }

        private void Append(ReadOnlySpan<byte> bytes)
        {
            if (_length + bytes.Length > _byteLimit) throw LineTooLong(_number + 1);
            if (_length + bytes.Length > _line.Length) Array.Resize(ref _line, Math.Min(_byteLimit, Math.Max(_line.Length * 2, _length + bytes.Length)));
            bytes.CopyTo(_line.AsSpan(_length));
            _length += bytes.Length;
        }

        private string Decode()
        {
            _number++;
            string text;
            // A script's place is its line, not the byte within it.
            try { text = DecodeUtf8(_line.AsSpan(0, _length), dropPreamble: _number == 1); }
            catch (InputFileException) { throw new InputFileException($"is not UTF-8 text at line {_number}; save the file as UTF-8"); }
            return text.Length <= lineLimit ? text : throw LineTooLong(_number);
        }

        private InputFileException LineTooLong(int line) => new($"has line {line} longer than {lineLimit} characters");

        /// <summary>Only whole lines are read from here: a character read on its own would be a line's byte taken away.</summary>
        public override int Read() => throw new NotSupportedException("read the lines with ReadLine");

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
