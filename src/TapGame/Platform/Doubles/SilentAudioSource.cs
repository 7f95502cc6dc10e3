using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

/// <summary>A source that only remembers what was asked of it: headless runs, and a machine with no sound device.</summary>
public sealed class SilentAudioSource(float volume) : IAudioSource
{
    public float Volume { get; private set; } = volume;
    public int Plays { get; private set; }
    public void Play() => Plays++;
    public void SetVolume(float volume) => Volume = Math.Clamp(volume, 0f, 1f);
}
