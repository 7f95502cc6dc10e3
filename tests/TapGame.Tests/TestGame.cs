using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

/// <summary>The real runtime and screen data on a virtual clock, with a store in memory unless a test brings its own.</summary>
public sealed class TestGame
{
    private static readonly Lazy<ScreenSet> Screens = new(() => ScreenSet.Load(ScreenSet.DefaultDirectory));
    private static readonly ThreadLocal<FontTextMeasure> Measure = new(() => new FontTextMeasure(Path.Combine(AppContext.BaseDirectory, "assets")));

    public TestGame(IPreferences? store = null, int seed = 1, GameSettings? settings = null, int systemLanguage = 0)
        : this(store, seed, settings, new NoWebRequests(), null, systemLanguage: systemLanguage)
    {
    }

    private TestGame(IPreferences? store, int seed, GameSettings? settings, IWebRequests web, IFrameService? webClock,
        IPreferences? extras = null, IAudioBackend? audio = null, int systemLanguage = 0, string dataDirectory = "")
    {
        Store = store ?? new MemoryPreferences();
        Log = new DebugLog(NullLogger.Instance) { KeepLines = true };
        Browser = new RecordingBrowser();
        // Tests reach the network only where they script it.
        settings ??= new GameSettings { ProbeAddresses = [] };
        Ads = new SimulatedAdService(settings, AdOutcomeMode.Scripted);
        Services = new GameServices
        {
            Preferences = Store, Log = Log, Random = new SeededRandom(seed), Browser = Browser,
            Audio = audio ?? new SilentAudioBackend(), Web = web, Settings = settings, Ads = Ads, AdScreen = Ads,
            FrameServices = webClock is null ? [Ads] : [webClock, Ads], SceneServices = [Ads],
            Extras = extras ?? new MemoryPreferences(),
            // The machine's own locale must not decide what a test sees.
            Platform = new SpeakingPlatform(systemLanguage),
            TextMeasure = Measure.Value,
            DataDirectory = dataDirectory,
            // A backup names the file it wrote in the data folder, as long as the folder's name makes it.
            SaveBackup = dataDirectory.Length == 0 ? null : () => (Path.Combine(dataDirectory, "backups", "progress-20270103-152238.txt"), null),
        };
        Runtime = new GameRuntime(Services, Screens.Value);
        // Presses refused where a click in the window would be, the ads on screen included.
        Runtime.PressRule = new ClickPressRule(Runtime);
        Runtime.Start();
    }

    private sealed class SpeakingPlatform(int language) : IPlatformInfo
    {
        public int SystemLanguage => language;
    }

    public IPreferences Store { get; }
    public DebugLog Log { get; }
    public RecordingBrowser Browser { get; }
    public GameServices Services { get; }
    public GameRuntime Runtime { get; }
    public Scene Scene => Runtime.ActiveScene;

    public SimulatedAdService Ads { get; }

    /// <summary>A game whose web requests are answered on game time, as a script says.</summary>
    public static TestGame WithWeb<TWeb>(TWeb web, IPreferences? store = null, GameSettings? settings = null)
        where TWeb : IWebRequests, IFrameService => new(store, 1, settings, web, web);

    /// <summary>A game with the store beside the record that long play keeps its own keys in.</summary>
    public static TestGame WithExtras(IPreferences store, IPreferences extras, IAudioBackend? audio = null) =>
        new(store, 1, null, new NoWebRequests(), null, extras, audio);

    public T Get<T>() where T : Controller => Scene.Find<T>()!;
    public Interface Ui => Get<Interface>();
    public UserData Record => Get<UserData>();

    /// <summary>Advances game time at 60 frames a second.</summary>
    public void Wait(double seconds)
    {
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) Runtime.RunFrame(1.0 / 60);
    }

    public void Press(string operation, int? code = null)
    {
        var problem = Runtime.PressBound(operation, code);
        Assert.True(problem is null, problem);
    }

    /// <summary>A fresh store, walked through the first run, 3 seconds into the chosen game's scene.</summary>
    public static TestGame Playing(int language = 3, int game = 1, string dataDirectory = "")
    {
        var g = new TestGame(null, 1, null, new NoWebRequests(), null, dataDirectory: dataDirectory);
        g.PlayFirstRun(language, game);
        return g;
    }

    /// <summary>A player who accepted the policy, picked English and a game before; more keys may be given.</summary>
    public static IPreferences ReturningStore(IPreferences? store = null, int game = 1, params (string Key, int Value)[] keys)
    {
        store ??= new MemoryPreferences();
        foreach (var (k, v) in new[] { ("Policy", 1), ("Lang", 3), ("ChoiseGame", game) }.Concat(keys)) store.SetInt(k, v);
        return store;
    }

    /// <summary>Walks a fresh store through policy, language and game as a player would.</summary>
    public void PlayFirstRun(int language = 3, int game = 1)
    {
        Wait(3);
        Press("AcceptPolicy");
        Press("ChooseLangInStart", language);
        Press("AcceptLang");
        Press("ChoiseGameFunc", game);
        Wait(3.1);
    }
}
