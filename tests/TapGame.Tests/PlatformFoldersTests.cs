/*
 * Checks where saved games go on each desktop system and where the program finds its shipped
 * files. The data directory tests pass in the environment lookup and the home folders, so the real
 * variables of the machine play no part. The shipped files test builds a small bundle under the
 * temporary folder and deletes it even when an assertion fails.
 */
using TapGame.Desktop;
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

public class DataDirectoryTests
{
    private const string Home = "/home/ann";
    private const string LocalAppData = "/users/ann/AppData/Local";

    /// <summary>
    /// Each row is the system, the value of XDG_DATA_HOME and the expected folder. Null means the
    /// variable is not set and "" that it is set but empty; both fall back to .local/share under
    /// home.
    /// </summary>
    public static TheoryData<DesktopSystem, string?, string> Cases => new()
    {
        { DesktopSystem.Windows, null, Path.Combine(LocalAppData, "TapGame") },
        // A stray XDG variable (from an MSYS or WSL shell) does not move a Windows or a Mac save.
        { DesktopSystem.Windows, "/data", Path.Combine(LocalAppData, "TapGame") },
        { DesktopSystem.MacOS, "/data", Path.Combine(Home, "Library", "Application Support", "TapGame") },
        { DesktopSystem.Unix, "/data", Path.Combine("/data", "tapgame") },
        { DesktopSystem.Unix, null, Path.Combine(Home, ".local", "share", "tapgame") },
        { DesktopSystem.Unix, "", Path.Combine(Home, ".local", "share", "tapgame") },
        // Relative XDG paths are invalid by that rule and ignored, not taken from wherever the game was started.
        { DesktopSystem.Unix, "data", Path.Combine(Home, ".local", "share", "tapgame") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_desktop_keeps_the_game_in_its_own_place(DesktopSystem system, string? xdgDataHome, string expected)
    {
        var found = GameOptions.DefaultDataDirectory(system, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, Home, LocalAppData);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_relative_home_is_ignored_with_one_line()
    {
        var warnings = new StringWriter();
        // XDG_DATA_HOME reads as null here, so the relative HOME is what gets judged, and the
        // account's home takes its place.
        var environment = (string name) => name == "HOME" ? "somewhere/relative" : null;
        var found = new GameOptions().ResolveDataDirectory(warnings, environment, accountHome: () => Home);
        // No system is passed in, and the expected path has the Unix layout.
        Assert.Equal(Path.Combine(Home, ".local", "share", "tapgame"), found);
        Assert.Equal($"tapgame: HOME is not an absolute path (\"somewhere/relative\") and is ignored; the account's home folder {Home} is used instead",
            warnings.ToString().TrimEnd('\n'));
    }
}

public class ShippedFilesTests
{
    [Fact]
    public void A_Mac_bundle_keeps_the_games_files_in_resources_and_every_other_build_beside_the_program()
    {
        var root = Directory.CreateTempSubdirectory("tapgame-bundle-").FullName;
        try
        {
            var macOS = Path.Combine(root, "TapGame.app", "Contents", "MacOS");
            var resources = Path.Combine(root, "TapGame.app", "Contents", "Resources");
            Directory.CreateDirectory(macOS);
            // A folder that happens to be called MacOS, with no resources beside it, is an ordinary program folder.
            Assert.Equal(macOS + Path.DirectorySeparatorChar, ShippedFiles.Find(macOS + Path.DirectorySeparatorChar));
            // The same path is asked about twice: creating Resources/screens is all that turns the
            // answer from the program folder to the resources.
            Directory.CreateDirectory(Path.Combine(resources, "screens"));
            Assert.Equal(resources, ShippedFiles.Find(macOS + Path.DirectorySeparatorChar));
            Assert.Equal(root, ShippedFiles.Find(root));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
