using System.Diagnostics;

namespace TapGame.Tests;

/// <summary>Files that are no honest input: what an attacker, or an accident, puts where a program expects a small text file.</summary>
public static class HostileFile
{
    /// <summary>Each kind, and what the refusal says about it.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "device", "is not a regular file" },
        { "pipe", "is not a regular file" },
        { "folder", "is a folder" },
        { "too large", "is larger than" },
        { "not UTF-8", "byte 11: is not UTF-8 text" },
    };

    /// <summary>Puts a file of that kind at <paramref name="path"/>, for a reader whose limit is <paramref name="limit"/> bytes.</summary>
    public static void Make(string kind, string path, long limit)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            // A link, since only root may make devices: what the reader meets is /dev/zero, which never ends.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Nobody writes to it: opening it to read would wait for ever.
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too large":
                using (var file = File.Create(path))
                {
                    file.WriteByte((byte)'{');
                    file.Write(new byte[limit]);
                }
                break;
            // Eleven bytes of JSON, then a byte that starts no UTF-8 character.
            case "not UTF-8": File.WriteAllBytes(path, [.. "{ \"title\":\""u8, 0xFF, .. "\" }"u8]); break;
            default: throw new ArgumentException(kind);
        }
    }
}
