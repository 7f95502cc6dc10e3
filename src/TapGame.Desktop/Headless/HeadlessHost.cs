using Microsoft.Extensions.Logging;
using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;
using TapGame.Platform.Settings;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The program without a window: the same runtime and screen data on a virtual clock, driven by a scenario script.
/// Without --data-dir the store lives in a fresh temporary directory that is removed afterwards, so every such run
/// starts as a fresh install.
/// </summary>
public static class HeadlessHost
{
    /// <summary>A seed fixed unless --seed gives one, so that a script means the same thing every time it runs.</summary>
    public const int DefaultSeed = 0;

    /// <summary>The exit code: the script ran to its end, a line failed, or the settings or screen data are unusable.</summary>
    public static int Run(GameOptions options, TextReader script, TextWriter output, TextWriter errors, CloseSignals? signals = null)
    {
        (GameSettings Settings, ScreenSet Screens) configuration;
        try { configuration = GameSetup.LoadConfiguration(options); }
        catch (ConfigurationException e)
        {
            errors.WriteLine($"tapgame: {e.Message}");
            return ExitCodes.BadConfiguration;
        }

        var temporary = string.IsNullOrEmpty(options.DataDirectory) ? Directory.CreateTempSubdirectory("tapgame-").FullName : null;
        var dataDirectory = temporary ?? Path.GetFullPath(options.DataDirectory!);
        try
        {
            // A run on its own temporary directory meets no other copy; one on a given directory may.
            string? refusal = null;
            using var claim = temporary is null ? DataDirectoryClaim.Take(dataDirectory, out refusal) : null;
            if (refusal != null)
            {
                errors.WriteLine($"tapgame: {refusal}");
                return ExitCodes.DataDirectoryInUse;
            }
            using var logging = GameSetup.CreateLogging(dataDirectory, console: false, errors);
            using var game = new HeadlessGame(configuration.Settings, configuration.Screens, dataDirectory,
                options.Seed ?? DefaultSeed, logging.CreateLogger(GameSetup.LogCategory), claim);
            var ended = new ScenarioRunner(game, output, errors, signals).Run(script);
            if (ended != ExitCodes.Done || !game.Started || game.ProgressStored()) return ended;
            errors.WriteLine($"tapgame: {WindowGame.ProgressLost(dataDirectory)}");
            return ExitCodes.ProgressNotStored;
        }
        finally
        {
            if (temporary != null)
                try { Directory.Delete(temporary, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
