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

    /// <summary>A file the window keeps up to date with where its buttons are, for tests that drive it with real input.</summary>
    public string? ButtonMapFile { get; init; }

    /// <summary>The hidden options of the benchmarks (bench/README.md).</summary>
    public BenchOptions Bench { get; init; } = new();

    /// <summary>$XDG_DATA_HOME/tapgame, else ~/.local/share/tapgame, unless --data-dir says otherwise.</summary>
    public string ResolveDataDirectory()
    {
        if (!string.IsNullOrEmpty(DataDirectory)) return Path.GetFullPath(DataDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "tapgame");
    }

    /// <summary>The settings file shipped beside the program, unless --settings replaces it.</summary>
    public string ResolveSettingsFile() =>
        string.IsNullOrEmpty(SettingsFile) ? Path.Combine(AppContext.BaseDirectory, SettingsFileName) : Path.GetFullPath(SettingsFile);

    public string ResolveScreensDirectory() =>
        string.IsNullOrEmpty(ScreensDirectory) ? ScreenSet.DefaultDirectory : Path.GetFullPath(ScreensDirectory);
}
