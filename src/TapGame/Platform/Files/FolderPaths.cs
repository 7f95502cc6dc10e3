namespace TapGame.Platform.Files;

/// <summary>Where a path really leads once every link on the way has been followed.</summary>
public static class FolderPaths
{
    private const int MostLinks = 40;

    /// <summary>True when <paramref name="path"/>, links followed, lies inside <paramref name="folder"/>, links followed.</summary>
    public static bool StaysInside(string folder, string path)
    {
        string root, target;
        try
        {
            root = Resolve(folder);
            target = Resolve(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return target.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>The full path with every link in it replaced by what it leads to; a loop of links counts as leading nowhere inside.</summary>
    public static string Resolve(string path)
    {
        var links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    private static string Resolve(string full, ref int links)
    {
        var root = Path.GetPathRoot(full)!;
        var resolved = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(resolved, part);
            var target = new FileInfo(next).LinkTarget;
            if (target != null)
            {
                if (++links > MostLinks) throw new IOException($"{full}: too many links");
                next = Resolve(Path.GetFullPath(target, resolved), ref links);
            }
            resolved = next;
        }
        return resolved;
    }
}
