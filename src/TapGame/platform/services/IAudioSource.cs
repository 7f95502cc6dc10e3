namespace TapGame.Platform.Services;

public interface IAudioSource
{
    void Play();
    void SetVolume(float volume);
    float Volume { get; }

    /// <summary>Times played since the source was made; the scenario runner reads it.</summary>
    int Plays { get; }
}

/// <summary>Makes the audio sources a scene asks for; the window plays them, tests only count.</summary>
public interface IAudioBackend
{
    IAudioSource CreateSource(string name, string clip, bool loop, float volume);
}

/// <summary>A source that only remembers what was asked of it: headless runs, and a machine with no sound device.</summary>
public sealed class SilentAudioSource(float volume) : IAudioSource
{
    public float Volume { get; private set; } = volume;
    public int Plays { get; private set; }
    public void Play() => Plays++;
    public void SetVolume(float volume) => Volume = Math.Clamp(volume, 0f, 1f);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioSource CreateSource(string name, string clip, bool loop, float volume) => new SilentAudioSource(volume);
}
