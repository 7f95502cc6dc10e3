using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Benchmarks;

/// <summary>
/// The real runtime and screen data on a virtual clock, online, with scripted ads: the game as the scenario runner
/// plays it, without a window.
/// </summary>
public sealed class BenchGame
{
    public const double Frame = 1.0 / 60;

    private static readonly Lazy<ScreenSet> Screens = new(() => ScreenSet.Load(ScreenSet.DefaultDirectory));

    private int _seed;

    public BenchGame(IPreferences? store = null, int seed = 1)
    {
        Store = store ?? new MemoryPreferences();
        _seed = seed;
        Runtime = StartRuntime();
    }

    private GameRuntime StartRuntime()
    {
        var web = new ScriptedWebRequests(10);
        var ads = new SimulatedAdService(new GameSettings(), AdOutcomeMode.Scripted);
        Services = new GameServices
        {
            Preferences = Store, Log = new DebugLog(NullLogger.Instance), Random = new SeededRandom(_seed),
            Browser = new RecordingBrowser(), Audio = new SilentAudioBackend(), Web = web,
            Settings = new GameSettings(), Ads = ads, AdScreen = ads, FrameServices = [web, ads], SceneServices = [ads],
        };
        var runtime = new GameRuntime(Services, Screens.Value);
        runtime.Start();
        return runtime;
    }

    /// <summary>The player closes the program and opens it again on the same store.</summary>
    public void Restart()
    {
        Runtime.Quit();
        _seed++;
        Runtime = StartRuntime();
    }

    public IPreferences Store { get; }
    public GameServices Services { get; private set; } = null!;
    public GameRuntime Runtime { get; private set; }
    public Scene Scene => Runtime.ActiveScene;
    public UserData Record => Scene.Find<UserData>()!;

    public void Wait(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    public void Press(string operation, int? code = null)
    {
        if (Runtime.PressBound(operation, code) is { } problem) throw new InvalidOperationException(problem);
    }

    /// <summary>Policy, English, Brawl Stars, then a few seconds on the main panel for the ads to start.</summary>
    public BenchGame OnTheMainPanel()
    {
        Wait(3);
        Press("AcceptPolicy");
        Press("ChooseLangInStart", 3);
        Press("AcceptLang");
        Press("ChoiseGameFunc", 1);
        Wait(10);
        return this;
    }
}
