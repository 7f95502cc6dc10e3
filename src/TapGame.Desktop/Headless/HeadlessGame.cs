using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The game as a scenario drives it, on a virtual clock. The debug log and the browser's record last for the whole
/// script; a restart quits the program as a player would and starts a new one, which opens the store again.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const double FramesPerSecond = 60;

    private readonly GameSettings _settings;
    private readonly ScreenSet _screens;
    private readonly int _seed;
    private readonly string _dataDirectory;
    private readonly string _storePath;
    private GameStores? _stores;
    private ListedPreferences? _store;
    private GameRuntime? _runtime;
    private SceneRenderer? _renderer;

    private readonly DataDirectoryClaim? _claim;

    /// <summary>A game on the data directory; its stores confirm the run's claim on it, if any, before every write.</summary>
    public HeadlessGame(GameSettings settings, ScreenSet screens, string dataDirectory, int seed, ILogger logger, DataDirectoryClaim? claim = null)
    {
        _settings = settings;
        _claim = claim;
        _screens = screens;
        _seed = seed;
        Log = new DebugLog(logger);
        Lines = new TimedLog(Log, () => _runtime?.Clock.Time ?? 0);
        if (claim != null) claim.Log = Log;
        _storePath = GameStores.RecordPath(dataDirectory);
        // As the lines about it have always named it: without a separator at its end.
        _dataDirectory = Path.GetDirectoryName(_storePath)!;
    }

    public ListedPreferences Store => _store ?? throw new InvalidOperationException("The game has not started.");

    /// <summary>The game's own keys for long play, beside the store.</summary>
    public SqlitePreferences Extras => _stores?.Extras ?? throw new InvalidOperationException("The game has not started.");
    public DebugLog Log { get; }
    public TimedLog Lines { get; }
    public RecordingBrowser Browser { get; } = new();

    public bool Started => _runtime != null;
    public GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("The game has not started.");

    /// <summary>The advertising service of the running program; a restart makes a new one with the same script.</summary>
    public SimulatedAdService Ads { get; private set; } = null!;

    private ScriptableWeb? _web;
    private readonly List<(string? Address, ScriptedWebRequests.State Mode, int Status)> _net = new();
    private SimulatedAdService.Answer _initAnswer, _loadAnswer, _bannerAnswer;
    private double? _initAfter;
    private ShowCompletionState? _showAnswer = ShowCompletionState.Completed;

    public void Start()
    {
        if (_runtime != null) throw new InvalidOperationException("The game has already started.");
        OpenStore();
        var mainThread = new MainThreadQueue();
        _web?.Dispose();
        _web = new ScriptableWeb(new HttpWebRequests(mainThread, _settings.RequestTimeoutSeconds), mainThread,
            () => _runtime?.Clock.Time ?? 0, _settings.RequestTimeoutSeconds);
        foreach (var (address, mode, status) in _net) _web.Script(address, mode, status);
        Ads = new SimulatedAdService(_settings, AdOutcomeMode.Scripted);
        ApplyAdScript();
        _runtime = new GameRuntime(GameSetup.HeadlessServices(_settings, _dataDirectory, Store, Extras, Log, Browser, _web,
            mainThread, Ads, _seed, ProgressBackup.ForRunningGame(_dataDirectory, _stores!)), _screens);
        _runtime.PressRule = new ClickPressRule(_runtime);
        _runtime.Start(0);
    }

    /// <summary>
    /// Presses, as a player, what a click in the window would press: while an ad is on screen only its own skip or
    /// close button, otherwise the scene's button bound to the operation; null when done, else why not.
    /// </summary>
    public string? Press(string operation, int? code) =>
        code is null && AdPresses.PressNamed(Ads, operation, Runtime.Clock.Time, out var refused) ? refused : Runtime.PressBound(operation, code);

    /// <summary>
    /// From now on, web requests to the probe named (its number in the settings from 1, or its address), or to all
    /// of them, are answered as a net line says; null when done, else why not.
    /// </summary>
    public string? ScriptNet(string? address, ScriptedWebRequests.State mode, int status)
    {
        if (address != null && address.All(char.IsAsciiDigit))
        {
            var probes = _settings.ProbeAddresses;
            if (!int.TryParse(address, out var n) || n < 1 || n > probes.Count)
                return $"there is no probe address {address}: the settings have {probes.Count} (1 to {probes.Count})";
            address = probes[n - 1];
        }
        // A typo must not pass for a line that did something.
        else if (address != null && !_settings.ProbeAddresses.Contains(address, StringComparer.Ordinal))
            return $"\"{address}\" is none of the probe addresses of the settings; give its number (1 to {_settings.ProbeAddresses.Count}) or the address as they spell it";
        if (address is null) _net.Clear();
        _net.Add((address, mode, status));
        _web?.Script(address, mode, status);
        return null;
    }

    /// <summary>From now on, the simulated service answers as an ads line says.</summary>
    public void ScriptAds(ScenarioCommand.AdsAnswer line)
    {
        switch (line)
        {
            case ScenarioCommand.AdsAnswer.Init c: _initAnswer = c.Answer; break;
            case ScenarioCommand.AdsAnswer.InitAfter c: _initAfter = c.Seconds; break;
            case ScenarioCommand.AdsAnswer.Load c: _loadAnswer = c.Answer; break;
            case ScenarioCommand.AdsAnswer.Banner c: _bannerAnswer = c.Answer; break;
            case ScenarioCommand.AdsAnswer.Show c: _showAnswer = c.Outcome; break;
        }
        if (_runtime != null) ApplyAdScript();
    }

    private void ApplyAdScript()
    {
        Ads.InitAnswer = _initAnswer;
        Ads.InitAfterSeconds = _initAfter;
        Ads.LoadAnswer = _loadAnswer;
        Ads.BannerAnswer = _bannerAnswer;
        Ads.ShowAnswer = _showAnswer;
    }

    /// <summary>
    /// Writes a whole number into the store file as another program would. Before the start it is there when the
    /// game opens the store; later it is committed at once, beside the game's own connection, and the game sees it
    /// only if it reads the file again. Null when done, else why not.
    /// </summary>
    public string? WriteStoreAsAnotherProgram(string key, int value)
    {
        if (!Started)
        {
            // Through a store of its own, closed before the game's opens, as a program run before would.
            var said = new List<string>();
            using var before = GameStores.OpenRecord(_dataDirectory, new ListLog(said, Log), claim: null);
            before.SetInt(key, value);
            before.Commit();
            return before.Flush() ? null : $"{key} could not be stored before the start; the store said: {string.Join(" ", said)}";
        }
        try
        {
            using var connection = PreferencesTable.Open(_storePath, SqliteOpenMode.ReadWrite, timeoutSeconds: 2);
            using var write = connection.CreateCommand();
            write.CommandText = "PRAGMA busy_timeout=2000; " + PreferencesTable.UpsertInto();
            write.Parameters.AddWithValue(PreferencesTable.KeyParameter, key);
            write.Parameters.AddWithValue(PreferencesTable.ValueParameter, value);
            write.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException e)
        {
            return $"another program could not write {key} into {_storePath}: {e.Message.TrimEnd('.')}";
        }
    }

    /// <summary>The store opens as the program starts, after whatever the script stored before that.</summary>
    private void OpenStore()
    {
        _stores = GameStores.Open(_dataDirectory, Log, _claim);
        _store = new ListedPreferences(_stores.Record, _stores.Record.Keys);
    }

    /// <summary>Waits for what the game handed the store; false when some of it could not be stored.</summary>
    public bool ProgressStored() => _stores?.Flush() ?? true;

    /// <summary>One frame of 1/60 s of game time.</summary>
    public void RunFrame()
    {
        var runtime = Runtime;
        _web?.HoldClockFor(runtime.Clock.Time + 1 / FramesPerSecond);
        runtime.RunFrame(1 / FramesPerSecond);
    }

    public static long FramesIn(double seconds) => (long)Math.Round(seconds * FramesPerSecond, MidpointRounding.AwayFromZero);

    /// <summary>The player closes the window.</summary>
    public void Quit() => _runtime?.Quit();

    public void Restart()
    {
        Quit();
        _runtime = null;
        _stores?.Dispose();
        _stores = null;
        Start();
    }

    private (int Width, int Height)? _shotSize;

    /// <summary>Later screenshots are drawn at the size the window opens at by itself on a screen of this size.</summary>
    public void ShootAsOpenedOn(int screenWidth, int screenHeight)
    {
        var window = WindowPlacement.FitFirst(_settings.WindowWidth, _settings.WindowHeight, new DesktopRect(0, 0, screenWidth, screenHeight));
        _shotSize = (window.Width, window.Height);
    }

    public void SaveScreenshot(string path)
    {
        _renderer ??= new SceneRenderer(GameSetup.AssetsDirectory);
        // A script's call changes texts between frames: the picture shows them laid out as the next frame would.
        Runtime.FollowTextSize();
        if (_shotSize is var (width, height)) _renderer.SaveScreenshot(Runtime.ActiveScene, path, Runtime.Clock.Time, width, height);
        else _renderer.SaveScreenshot(Runtime.ActiveScene, path, Runtime.Clock.Time);
    }

    /// <summary>Commits what is pending and closes the store.</summary>
    public void Dispose()
    {
        _web?.Dispose();
        _renderer?.Dispose();
        _stores?.Dispose();
    }

    /// <summary>What the store before the start says goes to the game's log, and to the line that failed.</summary>
    private sealed class ListLog(List<string> lines, IDebugLog log) : IDebugLog
    {
        public void Write(string line)
        {
            lock (lines) lines.Add(line);
            log.Write(line);
        }

        public void Problem(string line)
        {
            lock (lines) lines.Add(line);
            log.Problem(line);
        }
    }
}
