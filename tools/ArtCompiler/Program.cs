using TapGame.ArtCompiler;

// ArtCompiler SOURCE_DIR OUT_DIR: every SOURCE_DIR/NAME.svg that passes becomes OUT_DIR/NAME.skp. A file that does
// not pass costs one warning line in the build and leaves the game's own drawing of that name in place; it never
// fails the build.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ArtCompiler SOURCE_DIR OUT_DIR");
    return 2;
}
var (source, output) = (args[0], args[1]);
Directory.CreateDirectory(output);
foreach (var stale in Directory.EnumerateFiles(output, "*.skp")) File.Delete(stale);
var files = Directory.Exists(source) ? Directory.GetFileSystemEntries(source, "*.svg").Order(StringComparer.Ordinal).ToArray() : [];
foreach (var file in files)
{
    var result = ArtConverter.Convert(file);
    if (result.Picture is { } picture)
        File.WriteAllBytes(Path.Combine(output, Path.GetFileNameWithoutExtension(file) + ".skp"), picture);
    else
        // The form MSBuild reads as a warning of that file.
        Console.WriteLine($"{Path.GetFullPath(file)}: warning ART1: art not used: {result.Problem}. The game draws its own art for this piece.");
}
// A reader thread that overran its time must not keep the build waiting.
Environment.Exit(0);
return 0;
