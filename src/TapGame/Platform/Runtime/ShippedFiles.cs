namespace TapGame.Platform.Runtime;

/// <summary>
/// Where the files that ship with the game (settings, screen data, assets) are: beside the program, except in a
/// macOS application bundle, which keeps them in Contents/Resources while the program sits in Contents/MacOS.
/// </summary>
public static class ShippedFiles
{
    public static string Directory { get; } = Find(AppContext.BaseDirectory);

    public static string Find(string programDirectory)
    {
        var program = Path.TrimEndingDirectorySeparator(programDirectory);
        if (Path.GetFileName(program) != "MacOS") return programDirectory;
        var resources = Path.Combine(Path.GetDirectoryName(program)!, "Resources");
        return System.IO.Directory.Exists(Path.Combine(resources, "screens")) ? resources : programDirectory;
    }
}
