using SDL;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using static SDL.SDL3;

namespace TapGame.Desktop.Audio;

/// <summary>
/// Plays the scenes' audio sources through SDL: each source is its own stream on the default playback device, and
/// SDL mixes them. Clips are read once and shared by every scene.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    private readonly string _assetsDirectory;
    private readonly IDebugLog _log;
    private readonly SDL_AudioDeviceID _device;
    private readonly SDL_AudioSpec _deviceSpec;
    private readonly Dictionary<string, WavClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SdlAudioChannel?> _channels = new(StringComparer.Ordinal);
    private bool _disposed;
    private float _musicLevel = 1f, _effectsLevel = 1f;

    private SdlAudioBackend(string assetsDirectory, IDebugLog log, SDL_AudioDeviceID device, SDL_AudioSpec deviceSpec)
    {
        _assetsDirectory = assetsDirectory;
        _log = log;
        _device = device;
        _deviceSpec = deviceSpec;
    }

    /// <summary>
    /// Opens the default playback device. Without one (no driver, no device, no SDL library) the game runs silent:
    /// one problem line (the console shows it too) and a silent backend comes back; nothing is thrown.
    /// </summary>
    public static IAudioBackend TryCreate(string assetsDirectory, IDebugLog log)
    {
        string reason;
        if (!SoundOutputs.AnyToTry(out var missing))
        {
            // SDL's audio start loads the sound servers' client libraries (a couple of MB kept for the whole session)
            // only to find that nobody answers.
            log.Problem($"No sound device ({missing}); the game runs silent.");
            return new SilentAudioBackend();
        }
        try
        {
            AlsaMessages.Silence();
            if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
                SDL_AudioSpec spec;
                if (device != 0 && SDL_GetAudioDeviceFormat(device, &spec, null))
                    return new SdlAudioBackend(assetsDirectory, log, device, spec);
                reason = SDL_GetError() ?? "no reason given";
                if (device != 0) SDL_CloseAudioDevice(device);
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            }
            else
            {
                reason = SDL_GetError() ?? "no reason given";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
        }
        log.Problem($"No sound device ({reason}); the game runs silent.");
        return new SilentAudioBackend();
    }

    public IAudioSource CreateSource(string name, string clip, bool loop, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (ClipAt(clip) is not { } samples || ChannelFor(name, samples) is not { } channel) return new SilentAudioSource(volume);
        channel.Reset(samples, loop, volume, loop ? _musicLevel : _effectsLevel);
        return new SdlAudioSource(channel, volume);
    }

    public void SetLevels(float music, float effects)
    {
        (_musicLevel, _effectsLevel) = (Math.Clamp(music, 0f, 1f), Math.Clamp(effects, 0f, 1f));
        foreach (var channel in _channels.Values) channel?.SetLevel(_musicLevel, _effectsLevel);
    }

    // A clip or a stream that fails is reported once and that source stays silent; the rest of the game plays on.
    private WavClip? ClipAt(string clip)
    {
        if (_clips.TryGetValue(clip, out var loaded)) return loaded;
        var path = Path.Combine(_assetsDirectory, clip);
        loaded = WavClip.Load(path, out var error);
        if (loaded is null) _log.Problem($"Sound clip {path} could not be read ({error}); it stays silent.");
        _clips[clip] = loaded;
        return loaded;
    }

    private SdlAudioChannel? ChannelFor(string name, WavClip clip)
    {
        if (_channels.TryGetValue(name, out var channel)) return channel;
        channel = SdlAudioChannel.Open(_device, _deviceSpec, clip, out var error);
        if (channel is null) _log.Problem($"Sound {name} has no audio stream ({error}); it stays silent.");
        _channels[name] = channel;
        return channel;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A window that has already called SDL_Quit has closed the device and its streams with it.
        var audioRunning = SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) != 0;
        foreach (var channel in _channels.Values) channel?.Close(audioRunning);
        foreach (var clip in _clips.Values) clip?.Dispose();
        if (!audioRunning) return;
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
