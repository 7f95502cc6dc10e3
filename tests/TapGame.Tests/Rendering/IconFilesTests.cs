/*
 * Has IconFiles write an icon into a temporary directory, then walks the bytes by hand:
 * little-endian for the Windows file, big-endian for the Mac one. Both walks pass the embedded
 * pictures to one helper that decodes them and checks size and transparency. xUnit makes a new
 * instance for each test, so each test has its own directory, deleted by Dispose.
 */
using System.Buffers.Binary;
using SkiaSharp;
using TapGame.Desktop.Window;

namespace TapGame.Tests.Rendering;

/// <summary>The icon files read back the way Windows and macOS read them: every entry where its table says, a picture of its size.</summary>
public sealed class IconFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-icons-").FullName;
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_Windows_icon_lists_every_picture_at_its_offset_with_its_size()
    {
        var path = Path.Combine(_dir, "tapgame.ico");
        // Null means the file was written; otherwise the result is a message describing the
        // problem.
        Assert.Null(IconFiles.Write(path, Assets));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        var sizes = new List<int>();
        // Pictures start after the 6-byte header and one 16-byte entry per picture: with three
        // entries the first would be at 6 + 48 = 54.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = bytes.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which stops at 255, so the format stores 256 as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // packed one after another, nothing between or over
            end = offset + length;
            AssertPicture(bytes.AsSpan(offset, length), size);
            sizes.Add(size);
        }
        // The last picture must finish exactly at the end of the file, so no stray bytes follow
        // it.
        Assert.Equal(bytes.Length, end);
        Assert.Contains(16, sizes);
        Assert.Contains(256, sizes);
    }

    [Fact]
    public void The_Mac_icon_family_holds_each_type_at_its_size_with_lengths_that_add_up()
    {
        var path = Path.Combine(_dir, "tapgame.icns");
        Assert.Null(IconFiles.Write(path, Assets));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        // Only these types are decoded and checked for size; others are stepped over by their
        // length.
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["ic11"] = 32, ["ic07"] = 128, ["ic13"] = 256, ["ic10"] = 1024 };
        var found = new Dictionary<string, int>();
        // The first chunk follows the 8-byte file header. A chunk's length counts its own 8 bytes
        // of type and length, so one of 108 holds 100 bytes of picture and the next starts 108
        // further on.
        for (var at = 8; at < bytes.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            if (expected.TryGetValue(type, out var size)) AssertPicture(bytes.AsSpan(at + 8, length - 8), size);
            found[type] = length;
            at += length;
        }
        Assert.All(expected.Keys, t => Assert.Contains(t, found.Keys));
    }

    [Fact]
    public void An_unknown_extension_is_refused_with_the_file_named()
    {
        var problem = IconFiles.Write(Path.Combine(_dir, "tapgame.png"), Assets);
        Assert.Contains("tapgame.png", problem);
        // A refusal must also leave no empty or partial file behind.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    private static void AssertPicture(ReadOnlySpan<byte> png, int size)
    {
        // Decode gives null for bytes it cannot read as a picture, so that is checked before the
        // size.
        using var bitmap = SKBitmap.Decode(png.ToArray());
        Assert.NotNull(bitmap);
        Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        // The tile's corners are cut away, its middle is the gold tap button.
        Assert.True(bitmap.GetPixel(0, 0).Alpha < 16, $"the corner of the {size} px picture is not see-through");
        Assert.Equal(255, bitmap.GetPixel(size / 2, size / 2).Alpha);
    }
}
