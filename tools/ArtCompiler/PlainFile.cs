using TapGame.Platform.Files;

namespace TapGame.ArtCompiler;

/// <summary>
/// Says whether a path in the art folder is a plain file, without opening it: opening a FIFO waits for a writer that
/// never comes, and a device or a socket is no drawing either.
/// </summary>
internal static class PlainFile
{
    /// <summary>Returns null for a regular file, else what the path is instead, as a short sentence.</summary>
    public static string? Problem(string path) => FileKinds.Of(path, followLinks: false) switch
    {
        FileKind.Regular => null,
        FileKind.Link => $"it is a link (to {new FileInfo(path).LinkTarget}), not the file itself: put the file here",
        // A system that does not say what a path is: only a non-empty file is opened.
        FileKind.Unknown when new FileInfo(path).Length > 0 => null,
        var kind => "it " + FileKinds.Describe(kind)[3..],
    };
}
