using Microsoft.Extensions.Logging;
using TapGame.Desktop.Audio;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Desktop;

/// <summary>
/// Everything the window plays with: made on a thread of its own while the main thread starts the display, which is
/// most of the start-up and wants the main thread, and made in lanes itself, since most of it is the runtime meeting
/// code for the first time. The data directory is touched only once the configuration has passed its checks; a
/// refusal is handed back for the main thread to say, since a message box needs the display. Disposed after the
/// window closes, in the reverse order of making, so the store's last commit comes before the log shuts.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private BenchReport? _report;
    private DataDirectoryClaim? _claim;
    private LateAudioBackend? _audio;
    private ILoggerFactory? _logging;
    private GameStores? _stores;
    private HttpWebRequests? _web;

    /// <summary>Why the game cannot start, when it cannot: the line to say, the exit code, and whether a player without a terminal is shown it too.</summary>
    public (string Problem, int ExitCode, bool OnScreen, bool AnotherCopy)? Refusal { get; private init; }

    public GameSettings Settings { get; private init; } = null!;
    public string DataDirectory { get; private init; } = "";
    public string PlacementFile => Path.Combine(DataDirectory, WindowPlacement.FileName);
    /// <summary>Where the window was left, read once: the guess of the first frame's size and the window's own placement.</summary>
    public WindowPlacement? KeptPlacement { get; private set; }
    public BenchReport? Report => _report;
    public LateAudioBackend Audio => _audio!;
    public IDebugLog Log { get; private set; } = null!;
    public SimulatedAdService Ads { get; private set; } = null!;
    public GameRuntime Runtime { get; private set; } = null!;
    public SceneRenderer Renderer { get; private set; } = null!;
    /// <summary>The pixels the first frame was drawn into ahead of the window; null when the likely size was not worth it.</summary>
    public FrameBuffer? Frame { get; private set; }

    /// <summary>
    /// Starts making the game, in lanes: the parts that write nothing to the data directory (the screen data, the
    /// logger, the renderer, SQLite) each on a thread of its own, and the rest (<see cref="Prepare"/>) on one more,
    /// which starts the others: the main thread's time before the display starts is the whole start-up's. Every
    /// thread is started before any of them does its work: starting a thread waits while another thread loads a
    /// native library or meets code for the first time (measured: 4 to 20 ms, and 3 ms for five threads). The lanes
    /// that load a native library (Skia's, SQLite's) wait for <paramref name="displayLoaded"/> and then for SDL's
    /// lookups (<see cref="SdlLookups"/>): the loader loads one library at a time, and the display's come first
    /// (<see cref="DisplayLibraries"/>).
    /// </summary>
    public static Task<WindowGame> Start(GameOptions options, ManualResetEventSlim displayLoaded) => GameSetup.Lane(() =>
    {
        var allStarted = new ManualResetEventSlim();
        Task<T> Lane<T>(Func<T> work, ManualResetEventSlim? after = null) => GameSetup.Lane(() =>
        {
            allStarted.Wait();
            if (after != null)
            {
                after.Wait();
                Thread.Sleep(SdlLookups);
            }
            return work();
        });
        var firstLook = new TaskCompletionSource<Scene>(TaskCreationOptions.RunContinuationsAsynchronously);
        var screens = Lane(() =>
        {
            try { return GameSetup.LoadScreens(options, firstLook.SetResult); }
            finally { firstLook.TrySetCanceled(); }
        });
        var settingUpLog = Lane(() => GameSetup.CreateLoggerFactory(console: true, everyLine: options.LogToConsole));
        var building = Lane(() => new SceneRenderer(GameSetup.AssetsDirectory), displayLoaded);
        // Nothing waits for this: the store's first use of SQLite waits for it, if it is still running by then.
        _ = Lane(() =>
        {
            SqlitePreferences.Prepare();
            return true;
        }, displayLoaded);
        allStarted.Set();
        return Prepare(options, screens, firstLook.Task, settingUpLog, building);
    });

    /// <summary>
    /// How long the display's start spends looking up Xlib's functions, some 900 of them, at its beginning (1.5 ms
    /// here): the loader answers one thread at a time, and while Skia's library loaded (2 ms) every lookup waited for
    /// it. Skia is not needed before the screen data is read, some 10 ms later.
    /// </summary>
    private static readonly TimeSpan SdlLookups = TimeSpan.FromMilliseconds(2);

    /// <summary>Checks the configuration, claims the data directory, opens the log and the store, starts the first scene and draws it ahead.</summary>
    private static WindowGame Prepare(GameOptions options, Task<ScreenSet> screens, Task<Scene> firstLook, Task<ILoggerFactory> settingUpLog,
        Task<SceneRenderer> building)
    {
        // The settings' faults are told before the screen data's, as everywhere (GameSetup.LoadConfiguration).
        GameSettings settings;
        try { settings = GameSetup.LoadSettings(options); }
        catch (ConfigurationException e) { return Refused(e.Message, ExitCodes.BadConfiguration); }
        // The first frame drawn ahead while the display starts, at the size the window will most likely have, into the
        // pixels the window will present: the window's own first frame then draws only what changed since. Drawing
        // makes what the frames after it copy (the art kept on the pixel grid, the texts laid out, the glyphs), and
        // drawn from nothing the background alone is some 3 ms; so the first scene as its screen data makes it is
        // drawn first, from the moment it is built to be checked, while the other scenes are checked, the store opens
        // and the scene itself is made and started. Where the window was left is only read before the checks are done.
        var dataDirectory = options.ResolveDataDirectory(Console.Error);
        var keptPlacement = WindowPlacement.Load(Path.Combine(dataDirectory, WindowPlacement.FileName));
        var (width, height) = WindowPlacement.LikelySize(keptPlacement, settings.WindowWidth, settings.WindowHeight);
        var frame = FrameBuffer.Ahead(width, height);
        var meeting = GameSetup.Lane(() =>
        {
            var renderer = building.GetAwaiter().GetResult();
            // No first look when the screen data has a fault: there is no window to draw for then.
            Scene? look = null;
            try { look = firstLook.GetAwaiter().GetResult(); }
            catch (TaskCanceledException) { }
            if (frame != null && look != null) renderer.DrawChanges(frame.Canvas, look, width, height, 0);
            return renderer;
        });
        ScreenSet screenSet;
        try { screenSet = screens.GetAwaiter().GetResult(); }
        catch (ConfigurationException e) { return Refused(e.Message, ExitCodes.BadConfiguration); }
        BenchReport? report = null;
        try { if (options.Bench.Watching) report = new BenchReport(options.Bench); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused($"cannot write the bench report {options.Bench.ReportFile}: {e.Message}", ExitCodes.BadConfiguration);
        }
        var game = new WindowGame { Settings = settings, DataDirectory = dataDirectory, _report = report, KeptPlacement = keptPlacement, Frame = frame };
        // Claimed before the log opens, so a second copy writes nothing into the first one's files.
        game._claim = DataDirectoryClaim.Take(game.DataDirectory, out var refusal, out var anotherCopy);
        if (refusal != null)
        {
            // The frame is let go only once nothing draws into it.
            meeting.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            game.Dispose();
            return new WindowGame { Refusal = (refusal, ExitCodes.DataDirectoryInUse, true, anotherCopy), DataDirectory = game.DataDirectory };
        }
        game.StartFirstScene(options, screenSet, settingUpLog);
        game.Renderer = meeting.GetAwaiter().GetResult();
        if (frame != null) game.Renderer.DrawChanges(frame.Canvas, game.Runtime.ActiveScene, width, height, game.Runtime.Clock.Time);
        return game;
    }

    private static WindowGame Refused(string problem, int exitCode, bool onScreen = false) =>
        new() { Refusal = (problem, exitCode, onScreen, false) };

    private void StartFirstScene(GameOptions options, ScreenSet screenSet, Task<ILoggerFactory> settingUpLog)
    {
        var logFile = GameSetup.OpenLogFile(DataDirectory, console: true, Console.Error);
        if (logFile != null && !options.LogToConsole)
            Console.Error.WriteLine($"tapgame: the debug log is in {Path.Combine(DataDirectory, GameSetup.LogFileName)} (--log-console prints it here too)");
        // The store's lines wait for the log, and come before the lines of what starts after it.
        var storeLog = new HeldLog();
        _claim!.Log = storeLog;
        var opening = GameSetup.Lane(() => GameStores.OpenRecord(DataDirectory, storeLog, _claim));
        var openingExtras = GameSetup.Lane(() => GameStores.OpenExtras(DataDirectory, storeLog, _claim));
        var mainThread = new MainThreadQueue();
        var connecting = GameSetup.Lane(() => new HttpWebRequests(mainThread, Settings.RequestTimeoutSeconds));
        // The sound device opens after the first frame; until then the sources wait (see LateAudioBackend).
        _audio = new LateAudioBackend();
        _logging = settingUpLog.GetAwaiter().GetResult();
        if (logFile != null) _logging.AddProvider(logFile);
        Log = new DebugLog(_logging.CreateLogger(GameSetup.LogCategory));
        var stores = _stores = new GameStores(opening.GetAwaiter().GetResult(), openingExtras.GetAwaiter().GetResult());
        storeLog.Release(Log);
        _web = connecting.GetAwaiter().GetResult();

        Ads = new SimulatedAdService(Settings, AdOutcomeMode.Player);
        var notice = new ProgressNotice(() => stores.IsWritable, () => Runtime);
        var services = GameSetup.WindowServices(Settings, DataDirectory, stores.Record, stores.Extras, Log, _audio, _web, mainThread, Ads, notice, options.Seed,
            ProgressBackup.ForRunningGame(DataDirectory, stores));
        Runtime = new GameRuntime(services, screenSet);
        Runtime.Start(0);
    }

    /// <summary>Waits for what the game handed the store at its end; false when some of it could not be stored.</summary>
    public bool ProgressStored() => _stores!.Flush();

    /// <summary>The one line a quit with progress lost ends on.</summary>
    public static string ProgressLost(string dataDirectory)
    {
        var log = Path.Combine(dataDirectory, GameSetup.LogFileName);
        // A folder nobody may write to takes no log either: a log left there by an earlier run does not say why.
        var why = GameSetup.LogFile.Takes(log) ? $" (the log {log} says why)" : "";
        return $"the progress of this game could not be stored in {dataDirectory}; what was played since the last save that worked is lost{why}";
    }

    public void Dispose()
    {
        Frame?.Dispose();
        Renderer?.Dispose();
        _web?.Dispose();
        _stores?.Dispose();
        _logging?.Dispose();
        _audio?.Dispose();
        _claim?.Dispose();
        _report?.Dispose();
    }
}
