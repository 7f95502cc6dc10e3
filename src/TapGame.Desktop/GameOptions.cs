using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public const string SettingsFileName = "settings.json";

    public string? DataDirectory { get; init; }
    public string? SettingsFile { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? ScreensDirectory { get; init; }

    /// <summary>Every debug line on the window's console too, not only the problems.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>A file the window keeps up to date with where its buttons are, for tests that drive it with real input.</summary>
    public string? ButtonMapFile { get; init; }

    /// <summary>The hidden options of the benchmarks (bench/README.md).</summary>
    public BenchOptions Bench { get; init; } = new();

    /// <summary>The data directory: --data-dir, else the place this desktop keeps programs' own data.</summary>
    public string ResolveDataDirectory(TextWriter warnings) =>
        ResolveDataDirectory(warnings, Environment.GetEnvironmentVariable, () =>
        {
            // Without HOME, the runtime asks the system's list of accounts for the home folder.
            Environment.SetEnvironmentVariable("HOME", null);
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        });

    internal string ResolveDataDirectory(TextWriter warnings, Func<string, string?> environment, Func<string> accountHome)
    {
        if (!string.IsNullOrEmpty(DataDirectory)) return Path.GetFullPath(DataDirectory);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (CurrentSystem != DesktopSystem.Windows && IgnoredHome(environment("HOME")) is { } ignored)
        {
            home = accountHome();
            warnings.WriteLine($"tapgame: {ignored}; the account's home folder {home} is used instead");
        }
        return DefaultDataDirectory(CurrentSystem, environment, home, Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
    }

    /// <summary>
    /// Why HOME cannot be used, or null: a relative HOME would put the saved game under whatever folder the game
    /// was started from, a different one each time. It is ignored, as the XDG rule ignores a relative XDG_DATA_HOME.
    /// </summary>
    public static string? IgnoredHome(string? home) =>
        string.IsNullOrEmpty(home) || Path.IsPathRooted(home) ? null : $"HOME is not an absolute path (\"{home}\") and is ignored";

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Unix;

    /// <summary>
    /// Windows keeps it in the local application data folder (it is this machine's save, not one to roam), macOS in
    /// ~/Library/Application Support, and the rest of the world by the XDG rule: $XDG_DATA_HOME when it is an absolute
    /// path, else ~/.local/share. The folders are passed in so that every desktop's rule can be checked on any one.
    /// </summary>
    public static string DefaultDataDirectory(DesktopSystem system, Func<string, string?> environment, string home, string localAppData)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                return Path.Combine(localAppData, "TapGame");
            case DesktopSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "TapGame");
            default:
                var xdg = environment("XDG_DATA_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(baseDir, "tapgame");
        }
    }

    /// <summary>The settings file shipped with the program, unless --settings replaces it.</summary>
    public string ResolveSettingsFile() =>
        string.IsNullOrEmpty(SettingsFile) ? Path.Combine(ShippedFiles.Directory, SettingsFileName) : Path.GetFullPath(SettingsFile);

    public string ResolveScreensDirectory() =>
        string.IsNullOrEmpty(ScreensDirectory) ? ScreenSet.DefaultDirectory : Path.GetFullPath(ScreensDirectory);
}

/// <summary>The desktops whose rules for a program's own data differ.</summary>
public enum DesktopSystem
{
    Unix,
    Windows,
    MacOS,
}
