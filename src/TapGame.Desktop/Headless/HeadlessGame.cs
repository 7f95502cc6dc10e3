using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The game as a scenario drives it, on a virtual clock. The store, the debug log and the browser's record last for
/// the whole script; a restart quits the program as a player would and starts a new one on the same store.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const double FramesPerSecond = 60;

    private readonly GameSettings _settings;
    private readonly ScreenSet _screens;
    private readonly int _seed;
    private readonly SqlitePreferences _sqlite;
    private GameRuntime? _runtime;
    private SceneRenderer? _renderer;

    public HeadlessGame(GameSettings settings, ScreenSet screens, string dataDirectory, int seed, ILogger logger)
    {
        _settings = settings;
        _screens = screens;
        _seed = seed;
        Log = new DebugLog(logger) { KeepLines = true };
        var path = Path.Combine(dataDirectory, SqlitePreferences.FileName);
        _sqlite = new SqlitePreferences(path, Log);
        Store = new ListedPreferences(_sqlite, StoredKeys(path));
    }

    public ListedPreferences Store { get; }
    public DebugLog Log { get; }
    public RecordingBrowser Browser { get; } = new();

    public bool Started => _runtime != null;
    public GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("The game has not started.");

    /// <summary>The advertising service of the running program; a restart makes a new one with the same script.</summary>
    public SimulatedAdService Ads { get; private set; } = null!;

    private ScriptableWeb? _web;
    private (ScriptedWebRequests.State Mode, int Status)? _net;
    private SimulatedAdService.Answer _initAnswer, _loadAnswer, _bannerAnswer;
    private ShowCompletionState? _showAnswer = ShowCompletionState.Completed;

    public void Start()
    {
        if (_runtime != null) throw new InvalidOperationException("The game has already started.");
        var mainThread = new MainThreadQueue();
        _web?.Dispose();
        _web = new ScriptableWeb(new HttpWebRequests(mainThread, _settings.RequestTimeoutSeconds), _settings.RequestTimeoutSeconds);
        if (_net is { } net) _web.Script(net.Mode, net.Status);
        Ads = new SimulatedAdService(_settings, AdOutcomeMode.Scripted);
        ApplyAdScript();
        _runtime = new GameRuntime(GameSetup.HeadlessServices(_settings, Store, Log, Browser, _web, mainThread, Ads, _seed), _screens);
        _runtime.Start(0);
    }

    /// <summary>From now on, web requests are answered as a net line says: up, down, hang or status CODE.</summary>
    public void ScriptNet(ScriptedWebRequests.State mode, int status)
    {
        _net = (mode, status);
        _web?.Script(mode, status);
    }

    /// <summary>From now on, the simulated service answers as an ads line says.</summary>
    public void ScriptAds(string what, string answer)
    {
        var ok = answer == "ok" ? SimulatedAdService.Answer.Ok : SimulatedAdService.Answer.Fail;
        switch (what)
        {
            case "init": _initAnswer = ok; break;
            case "load": _loadAnswer = ok; break;
            case "banner": _bannerAnswer = ok; break;
            case "show":
                _showAnswer = answer switch
                {
                    "completed" => ShowCompletionState.Completed,
                    "skipped" => ShowCompletionState.Skipped,
                    "unknown" => ShowCompletionState.Unknown,
                    _ => null,
                };
                break;
        }
        if (_runtime != null) ApplyAdScript();
    }

    private void ApplyAdScript()
    {
        Ads.InitAnswer = _initAnswer;
        Ads.LoadAnswer = _loadAnswer;
        Ads.BannerAnswer = _bannerAnswer;
        Ads.ShowAnswer = _showAnswer;
    }

    /// <summary>One frame of 1/60 s of game time.</summary>
    public void RunFrame() => Runtime.RunFrame(1 / FramesPerSecond);

    public static long FramesIn(double seconds) => (long)Math.Round(seconds * FramesPerSecond, MidpointRounding.AwayFromZero);

    /// <summary>The player closes the window.</summary>
    public void Quit() => _runtime?.Quit();

    public void Restart()
    {
        Quit();
        _runtime = null;
        Start();
    }

    public void SaveScreenshot(string path)
    {
        _renderer ??= new SceneRenderer(GameSetup.AssetsDirectory);
        _renderer.SaveScreenshot(Runtime.ActiveScene, path, Runtime.Clock.Time);
    }

    /// <summary>Commits what is pending and closes the store.</summary>
    public void Dispose()
    {
        _web?.Dispose();
        _renderer?.Dispose();
        _sqlite.Dispose();
    }

    /// <summary>The keys already in the file, read beside the store's own connection.</summary>
    private static List<string> StoredKeys(string path)
    {
        var keys = new List<string>();
        if (!File.Exists(path)) return keys;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT key FROM prefs";
            using var reader = read.ExecuteReader();
            while (reader.Read()) if (!reader.IsDBNull(0)) keys.Add(reader.GetString(0));
        }
        catch (SqliteException)
        {
            // The store has already said what it thinks of the file, and keeps its values in memory only.
        }
        return keys;
    }
}
