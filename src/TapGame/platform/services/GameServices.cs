using TapGame.Platform.Runtime;

namespace TapGame.Platform.Services;

/// <summary>Everything that outlives a scene: the store, the platform's services and the settings of the build.</summary>
public sealed class GameServices
{
    public required IPreferences Preferences { get; init; }
    public required IDebugLog Log { get; init; }
    public required IRandom Random { get; init; }
    public required IBrowser Browser { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IWebRequests Web { get; init; }
    public required GameSettings Settings { get; init; }
    public IPlatformInfo Platform { get; init; } = new DesktopPlatform();

    private IAdService? _ads;

    /// <summary>The simulated advertising service; scripted unless the host gives one that the player drives.</summary>
    public IAdService Ads
    {
        get => _ads ??= new SimulatedAdService(Settings, AdOutcomeMode.Scripted);
        init => _ads = value;
    }
    public MainThreadQueue MainThread { get; init; } = new();

    /// <summary>The connectivity result callback, made once and kept across scene loads.</summary>
    public Action<bool>? InternetResultCallback { get; set; }
}
