using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Platform.Runtime;

/// <summary>Everything that outlives a scene: the store, the platform's services and the settings of the build.</summary>
public sealed class GameServices
{
    public required IPreferences Preferences { get; init; }
    public required IDebugLog Log { get; init; }
    public required IRandom Random { get; init; }
    public required IBrowser Browser { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IWebRequests Web { get; init; }
    public required IAdService Ads { get; init; }
    public required GameSettings Settings { get; init; }

    /// <summary>
    /// The game's own keys for long play (statistics, achievements, volume levels, comfort settings), kept apart from
    /// <see cref="Preferences"/>, whose keys stay exactly the record's: committed at the same frame's end, cleared by
    /// the same wipes.
    /// </summary>
    public IPreferences Extras { get; init; } = new MemoryPreferences();

    /// <summary>The folder the saved game and the log live in, as the help tells the player; empty where there is none.</summary>
    public string DataDirectory { get; init; } = "";

    /// <summary>Writes a backup of the whole progress as saved: the file written, or why not. Null where nothing keeps files.</summary>
    public Func<(string? Path, string? Problem)>? SaveBackup { get; init; }

    /// <summary>Reduced motion and larger text, as the settings last set them; read by the drawing.</summary>
    public Comfort Comfort { get; } = new();

    /// <summary>What lays the screen out for larger text, from the drawing's own font; without it larger text only sets the drawing larger.</summary>
    public ITextMeasure? TextMeasure { get; init; }

    private PlayStatistics? _statistics;

    /// <summary>What the player has done, counted where it happens; kept in <see cref="Extras"/>.</summary>
    public PlayStatistics Statistics => _statistics ??= new PlayStatistics(Extras);

    /// <summary>The developer's wipe of the store takes the game's own keys with it.</summary>
    public void WipeExtras()
    {
        Extras.DeleteAll();
        Statistics.Forget();
    }
    public IPlatformInfo Platform { get; init; } = new DesktopPlatform();
    public MainThreadQueue MainThread { get; init; } = new();

    /// <summary>What the ads have on screen, for the host that draws them; null where nothing draws.</summary>
    public IAdScreen? AdScreen { get; init; }

    /// <summary>The services that keep game time, ticked once a frame in this order; their answers come on it.</summary>
    public IReadOnlyList<IFrameService> FrameServices { get; init; } = [];

    /// <summary>The services that hold work for the scene that asked, told when it goes.</summary>
    public IReadOnlyList<ISceneService> SceneServices { get; init; } = [];
}
