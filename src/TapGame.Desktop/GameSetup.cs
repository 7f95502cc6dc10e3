using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging;
using TapGame.Desktop.Headless;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Files;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Desktop;

/// <summary>
/// The composition root: reads the build's settings and screen data, and puts together the services that the window
/// and the headless host run the game with.
/// </summary>
public static class GameSetup
{
    public const string LogFileName = "tapgame.log";

    /// <summary>Logger category of the game's debug lines.</summary>
    public const string LogCategory = "TapGame";

    public static string AssetsDirectory => Path.Combine(ShippedFiles.Directory, "assets");

    /// <summary>
    /// Settings first, then screen data, both checked whole: a fault in either is a <see cref="ConfigurationException"/>
    /// before anything is written to the data directory. The two are read side by side, since they share nothing;
    /// a fault in the settings is still the one reported when both have one.
    /// </summary>
    public static (GameSettings Settings, ScreenSet Screens) LoadConfiguration(GameOptions options) =>
        LoadConfiguration(options, Lane(() => LoadScreens(options)));

    /// <summary>The screen data the options name, read and checked whole (<see cref="ScreenSet.Load"/> says what <paramref name="builtFirst"/> is given).</summary>
    public static ScreenSet LoadScreens(GameOptions options, Action<Scene>? builtFirst = null) =>
        ScreenSet.Load(options.ResolveScreensDirectory(), builtFirst);

    /// <summary>The settings the options name, read and checked.</summary>
    public static GameSettings LoadSettings(GameOptions options) => GameSettings.Load(options.ResolveSettingsFile());

    /// <summary>The settings read here, the screen data by a reading already started.</summary>
    public static (GameSettings Settings, ScreenSet Screens) LoadConfiguration(GameOptions options, Task<ScreenSet> screens)
    {
        var settings = LoadSettings(options);
        return (settings, screens.GetAwaiter().GetResult());
    }

    /// <summary>A part of the start-up on a thread of its own, so that the thread pool's pace never holds it back.</summary>
    public static Task<T> Lane<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static Task Lane(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// The debug log's destinations: the log file in the data directory, and the console in the window. A log file
    /// that cannot be opened costs one warning line, never the game.
    /// </summary>
    public static ILoggerFactory CreateLogging(string dataDirectory, bool console, TextWriter warnings)
    {
        var file = OpenLogFile(dataDirectory, console, warnings);
        var logging = CreateLoggerFactory(console);
        if (file != null) logging.AddProvider(file);
        return logging;
    }

    /// <summary>
    /// The logger without its file: it writes nothing to the data directory, so the window sets it up while the
    /// configuration is still being checked, and adds the file with <see cref="OpenLogFile"/> afterwards.
    /// </summary>
    public static ILoggerFactory CreateLoggerFactory(bool console, bool everyLine = true) =>
        LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            // A player at a terminal needs the problems, not a debug line every few seconds: those are in the file.
            if (console) builder.AddProvider(new ConsoleLog(Console.Error, everyLine ? LogLevel.Information : LogLevel.Warning));
        });

    /// <summary>A debug line as the log file and the console both show it: the local time, then the line.</summary>
    internal static string Stamped(string line, DateTime now) => $"{now:yyyy-MM-dd HH:mm:ss.fff} {line}";

    /// <summary>
    /// The console's share of the debug log, on standard error beside the game's other messages, as the log file has
    /// the lines: a player reads no level names or event numbers.
    /// </summary>
    internal sealed class ConsoleLog(TextWriter errors, LogLevel least) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= least && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // A console that went away (a closed terminal) must not take the game with it.
            try { errors.WriteLine(Stamped(formatter(state, exception), DateTime.Now)); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }

        public void Dispose() { }
    }

    /// <summary>The log file in the data directory; null, after one warning line, when it cannot be opened.</summary>
    public static ILoggerProvider? OpenLogFile(string dataDirectory, bool console, TextWriter warnings)
    {
        var path = Path.Combine(dataDirectory, LogFileName);
        var elsewhere = console ? "to the console only" : "nowhere";
        try { return LogFile.Open(path); }
        catch (InputFileException e)
        {
            warnings.WriteLine($"tapgame: the log file {path} {e.Problem}; debug lines go {elsewhere}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"tapgame: cannot write the log file {path} ({e.Message}); debug lines go {elsewhere}.");
            return null;
        }
    }

    /// <summary>What the window runs with: the player drives the simulated ads, and the browser is the desktop's.</summary>
    public static GameServices WindowServices(GameSettings settings, string dataDirectory, IPreferences store, IPreferences extras, IDebugLog log,
        IAudioBackend audio, IWebRequests web, MainThreadQueue mainThread, SimulatedAdService ads, IFrameService progressNotice, int? seed,
        Func<(string? Path, string? Problem)>? backup = null) =>
        new()
        {
            Preferences = store,
            Extras = extras,
            DataDirectory = dataDirectory,
            SaveBackup = backup,
            Log = log,
            Random = seed is { } s ? new SeededRandom(s) : new SeededRandom(),
            Browser = new SystemBrowser(log),
            Audio = audio,
            Web = web,
            MainThread = mainThread,
            Settings = settings,
            Ads = ads,
            AdScreen = ads,
            // The real requests post their answers to the main thread: only the ads keep game time here.
            FrameServices = [ads, progressNotice],
            SceneServices = [ads],
            TextMeasure = new FontTextMeasure(AssetsDirectory),
        };

    /// <summary>What the scenario runner runs with: nothing leaves the process, and the script decides every outcome.</summary>
    public static GameServices HeadlessServices(GameSettings settings, string dataDirectory, IPreferences store, IPreferences extras, IDebugLog log,
        IBrowser browser, ScriptableWeb web, MainThreadQueue mainThread, SimulatedAdService ads, int seed,
        Func<(string? Path, string? Problem)>? backup = null) =>
        new()
        {
            Preferences = store,
            Extras = extras,
            DataDirectory = dataDirectory,
            SaveBackup = backup,
            Log = log,
            Random = new SeededRandom(seed),
            Browser = browser,
            Audio = new SilentAudioBackend(),
            Web = web,
            MainThread = mainThread,
            Settings = settings,
            Ads = ads,
            AdScreen = ads,
            FrameServices = [web, ads],
            SceneServices = [ads],
            TextMeasure = new FontTextMeasure(AssetsDirectory),
        };

    /// <summary>
    /// One line per debug line, appended; a file grown past a megabyte is kept once as .old and begun anew, when the
    /// game opens it and whenever it reaches that size while the game runs, so a game left open for days keeps at
    /// most two megabytes of log.
    /// </summary>
    internal sealed class LogFile : ILoggerProvider, ILogger
    {
        public const long MaxBytes = 1 << 20;

        // The files this process logs to, so a message may point at one only while it takes the lines.
        private static readonly ConcurrentDictionary<string, LogFile> Opened = new(StringComparer.Ordinal);

        private readonly string _path;
        private StreamWriter _writer;
        private long _bytes;
        private volatile bool _refusing;
        private readonly Lock _lock = new();

        private LogFile(string path)
        {
            _path = path;
            _writer = Begin(path, out _bytes);
        }

        public static LogFile Open(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return Opened[Path.GetFullPath(path)] = new LogFile(path);
        }

        /// <summary>Whether this run's lines are going into the file at <paramref name="path"/>: it opened and its last line went in.</summary>
        public static bool Takes(string path) => Opened.TryGetValue(Path.GetFullPath(path), out var file) && !file._refusing;

        private static StreamWriter Begin(string path, out long bytes)
        {
            // Opening a pipe to write waits for a reader that may never come, and the game with it.
            InputFile.RequireRegular(path);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
            var writer = new StreamWriter(path, append: true) { AutoFlush = true };
            bytes = writer.BaseStream.Length;
            return writer;
        }

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = Stamped(formatter(state, exception), DateTime.Now);
            lock (_lock)
            {
                // A full disk must not take the game down with it, nor a line from another thread after the file closed.
                try
                {
                    if (_bytes > MaxBytes) Rotate();
                    _writer.WriteLine(line);
                    _bytes += Encoding.UTF8.GetByteCount(line) + 1;
                    _refusing = false;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or InputFileException)
                {
                    _refusing = true;
                }
            }
        }

        private void Rotate()
        {
            _writer.Dispose();
            _writer = Begin(_path, out _bytes);
        }

        public void Dispose()
        {
            lock (_lock) _writer.Dispose();
        }
    }
}
