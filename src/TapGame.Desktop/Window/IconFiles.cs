using System.Buffers.Binary;
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Desktop.Window;

/// <summary>
/// The game's icon as the desktops want it in files: a Windows .ico for the executable, a macOS .icns for the bundle,
/// and a folder of PNG pictures for a freedesktop icon theme, each the window's own icon at the sizes that desktop asks for.
/// </summary>
internal static class IconFiles
{
    private static readonly int[] WindowsSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    /// <summary>The macOS picture types with their pixel sizes (the "@2x" ones are the Retina pictures of each size).</summary>
    private static readonly (string Type, int Size)[] MacTypes =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>The sizes a freedesktop icon theme is given, in pixels: what menus, docks and software centres ask for.</summary>
    private static readonly int[] ThemeSizes = [32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Writes PATH as an .ico or an .icns by its extension, or, for a path without one, the folder PATH with NxN.png at
    /// each of a theme's sizes; the problem as one line when it cannot.
    /// </summary>
    public static string? Write(string path, string assetsDirectory)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".ico" or ".icns" or "")) return $"--write-icon {path}: give a file ending in .ico or .icns, or a folder";
        using var renderer = new SceneRenderer(assetsDirectory);
        try
        {
            if (extension == "")
            {
                Directory.CreateDirectory(path);
                foreach (var size in ThemeSizes) File.WriteAllBytes(Path.Combine(path, $"{size}x{size}.png"), Png(renderer, size));
            }
            else File.WriteAllBytes(path, extension == ".ico" ? Ico(renderer) : Icns(renderer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot write the icon {path}: {e.Message}"; }
        return null;
    }

    private static byte[] Png(SceneRenderer renderer, int size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        WindowIcon.Draw(surface.Canvas, renderer, size);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An icon directory of PNG entries, which Windows has read since Vista at every size.</summary>
    private static byte[] Ico(SceneRenderer renderer)
    {
        var pictures = WindowsSizes.Select(s => Png(renderer, s)).ToArray();
        const int header = 6, entry = 16;
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)pictures.Length);
        var offset = header + entry * pictures.Length;
        for (var i = 0; i < pictures.Length; i++)
        {
            var size = WindowsSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(pictures[i].Length);
            w.Write(offset);
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) w.Write(p);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>An Apple icon family: a big-endian length before each PNG, and before the whole.</summary>
    private static byte[] Icns(SceneRenderer renderer)
    {
        var pictures = MacTypes.Select(t => (t.Type, Png: Png(renderer, t.Size))).ToArray();
        var total = 8 + pictures.Sum(p => 8 + p.Png.Length);
        var bytes = new byte[total];
        var at = 0;
        void Chunk(string type, int length)
        {
            System.Text.Encoding.ASCII.GetBytes(type, bytes.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4, 4), length);
            at += 8;
        }
        Chunk("icns", total);
        foreach (var (type, png) in pictures)
        {
            Chunk(type, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }
}
