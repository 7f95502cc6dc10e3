using System.CommandLine;
using System.Globalization;
using Microsoft.Extensions.Logging;
using TapGame.Desktop.Audio;
using TapGame.Desktop.Headless;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop;

public static class Program
{
    private const int BadUsage = 2;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { HelpName = "DIR", Description = "Where the saved game and the log live (default: $XDG_DATA_HOME/tapgame or ~/.local/share/tapgame)" };
        var settings = new Option<string>("--settings") { HelpName = "FILE", Description = "A settings file used instead of the settings.json beside the program" };
        var seed = new Option<int?>("--seed")
        {
            HelpName = "N", Description = "Seed of the random numbers, for a run that repeats itself",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
                result.AddError($"--seed needs a whole number, not '{text}'");
                return null;
            },
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a virtual clock, driven by --script" };
        var script = new Option<string>("--script") { HelpName = "FILE|-", Description = "The scenario script of a headless run; - reads it from standard input" };
        var screens = new Option<string>("--screens") { HelpName = "DIR", Description = "Screen data used instead of the screens folder beside the program" };
        var buttonMap = new Option<string>("--button-map") { HelpName = "FILE", Description = "Keep FILE up to date with where the window's buttons are (JSON), for tests that drive the window" };
        // For bench/run.sh only, so they stay out of --help: bench/README.md describes them.
        var benchReport = new Option<string>("--bench-report") { Hidden = true };
        var benchWarmUp = new Option<double>("--bench-warmup") { Hidden = true };
        var frames = new Option<long?>("--frames") { Hidden = true };
        var noVsync = new Option<bool>("--no-vsync") { Hidden = true };
        var root = new RootCommand("TapGame: tap to earn money, buy upgrades, and watch the counter grow.")
        {
            dataDir, settings, seed, headless, script, screens, buttonMap, benchReport, benchWarmUp, frames, noVsync,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        // --help and --version answer for themselves.
        if (parsed.Action is not null) return parsed.Invoke();

        var options = new GameOptions
        {
            DataDirectory = parsed.GetValue(dataDir),
            SettingsFile = parsed.GetValue(settings),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            Script = parsed.GetValue(script),
            ScreensDirectory = parsed.GetValue(screens),
            ButtonMapFile = parsed.GetValue(buttonMap),
            Bench = new BenchOptions
            {
                ReportFile = parsed.GetValue(benchReport), WarmUpSeconds = parsed.GetValue(benchWarmUp),
                Frames = parsed.GetValue(frames), NoVsync = parsed.GetValue(noVsync),
            },
        };
        if (options.Headless && string.IsNullOrEmpty(options.Script)) return Refuse("--headless needs --script FILE (or --script - for standard input)");
        if (!options.Headless && options.Script != null) return Refuse("--script is for headless runs: add --headless");
        if (options.ButtonMapFile != null && options.Headless) return Refuse("--button-map is for the window: leave out --headless");
        if (options.ButtonMapFile is { } map && Path.GetDirectoryName(Path.GetFullPath(map)) is { } folder && !Directory.Exists(folder))
            return Refuse($"--button-map {map}: the folder {folder} does not exist");

        if (options.Headless && (options.Bench.Watching || options.Bench.NoVsync)) return Refuse("--bench-report, --frames and --no-vsync are for the window: leave out --headless");
        if (options.Bench.Frames is <= 0) return Refuse("--frames needs a positive whole number");
        if (options.Bench.WarmUpSeconds < 0) return Refuse("--bench-warmup needs seconds, 0 or more");

        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static int Refuse(string problem)
    {
        Console.Error.WriteLine($"tapgame: {problem}");
        return BadUsage;
    }

    /// <summary>
    /// A script written by hand is a few kilobytes and a generated soak a few tens of megabytes; no command needs a
    /// line longer than a screenful. Lines are read as they come, so a script on standard input may be written while
    /// the game runs.
    /// </summary>
    private const long MaxScriptBytes = 256 * InputFile.Mebibyte;
    private const int MaxScriptLine = 64 * 1024;

    private static int RunHeadless(GameOptions options)
    {
        var script = options.Script == "-" ? "on standard input" : options.Script!;
        TextReader reader;
        try
        {
            reader = options.Script == "-"
                ? InputFile.OpenLines(Console.OpenStandardInput(), MaxScriptBytes, MaxScriptLine)
                : InputFile.OpenLines(options.Script!, MaxScriptBytes, MaxScriptLine);
        }
        catch (InputFileException e) { return Refuse($"the script {script} {e.Problem}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"cannot read the script {options.Script}: {e.Message}");
        }
        // Past a bound in the middle of a run the script is as unusable as at its start: the same line, the same code.
        try
        {
            using (reader) return HeadlessHost.Run(options, reader, Console.Out, Console.Error);
        }
        catch (InputFileException e) { return Refuse($"the script {script} {e.Problem}"); }
    }

    /// <summary>
    /// The start-up runs in lanes, since most of it is the runtime meeting code for the first time: whatever writes
    /// nothing to the data directory (the renderer, the logger, SQLite, the configuration) starts at once on threads of
    /// its own, while the main thread starts SDL, which wants it. The data directory is touched only once the
    /// configuration has passed its checks, and the log gets its lines in the order the parts used to run.
    /// </summary>
    private static int RunWindow(GameOptions options)
    {
        var building = GameSetup.Lane(() => new SceneRenderer(GameSetup.AssetsDirectory));
        var settingUpLog = GameSetup.Lane(() => GameSetup.CreateLoggerFactory(console: true));
        // Nothing waits for this: the store's first use of SQLite waits for it, if it is still running by then.
        _ = GameSetup.Lane(SqlitePreferences.Prepare);
        var loading = GameSetup.Lane(() => GameSetup.LoadConfiguration(options));

        var videoStarted = WindowHost.StartVideo();
        try { return RunWindow(options, building, settingUpLog, loading); }
        finally { if (videoStarted) WindowHost.StopVideo(); }
    }

    private static int RunWindow(GameOptions options, Task<SceneRenderer> building, Task<ILoggerFactory> settingUpLog,
        Task<(GameSettings Settings, ScreenSet Screens)> loading)
    {
        (GameSettings Settings, ScreenSet Screens) configuration;
        try { configuration = loading.GetAwaiter().GetResult(); }
        catch (ConfigurationException e) { return Refuse(e.Message); }
        var (settings, screenSet) = configuration;
        BenchReport? report = null;
        try { if (options.Bench.Watching) report = new BenchReport(options.Bench); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"cannot write the bench report {options.Bench.ReportFile}: {e.Message}");
        }
        using var closeReport = report;

        var dataDirectory = options.ResolveDataDirectory();
        // Claimed before the log opens, so a second copy writes nothing into the first one's files.
        using var claim = DataDirectoryClaim.Take(dataDirectory, out var inUse);
        if (inUse != null)
        {
            Console.Error.WriteLine($"tapgame: {inUse}");
            WindowHost.ShowProblem(inUse);
            return DataDirectoryClaim.InUse;
        }
        var logFile = GameSetup.OpenLogFile(dataDirectory, console: true, Console.Error);
        var storeLog = new HeldLog();
        var opening = GameSetup.Lane(() => new SqlitePreferences(Path.Combine(dataDirectory, SqlitePreferences.FileName), storeLog));
        var mainThread = new MainThreadQueue();
        var connecting = GameSetup.Lane(() => new HttpWebRequests(mainThread, settings.RequestTimeoutSeconds));
        // The sound device opens after the first frame; until then the sources wait (see LateAudioBackend).
        using var audio = new LateAudioBackend();
        using var logging = settingUpLog.GetAwaiter().GetResult();
        if (logFile != null) logging.AddProvider(logFile);
        var log = new DebugLog(logging.CreateLogger(GameSetup.LogCategory));
        // Disposed after the window closes: the store's last commit comes before the log shuts.
        using var store = opening.GetAwaiter().GetResult();
        storeLog.Release(log);

        using var web = connecting.GetAwaiter().GetResult();
        var services = GameSetup.WindowServices(settings, store, log, audio, web, mainThread, options.Seed);

        var runtime = new GameRuntime(services, screenSet);
        runtime.Start(0);
        using var renderer = building.GetAwaiter().GetResult();
        if (options.ButtonMapFile is { } map) ButtonMap.Current = new ButtonMap(Path.GetFullPath(map));
        // Without a sound device this is a silent backend, and the log says why.
        return WindowHost.Run(runtime, renderer, settings.WindowWidth, settings.WindowHeight, options.Bench, report,
            afterFirstFrame: () => audio.Open(SdlAudioBackend.TryCreate(GameSetup.AssetsDirectory, log)));
    }
}
