using TapGame.Platform.Contracts;

namespace TapGame.Desktop.Audio;

/// <summary>A scene's audio source on an SDL stream; it counts plays and keeps its volume as the silent one does.</summary>
internal sealed class SdlAudioSource(SdlAudioChannel channel, float volume) : IAudioSource
{
    public float Volume { get; private set; } = volume;
    public int Plays { get; private set; }
    internal SdlAudioChannel Channel => channel;

    public void Play()
    {
        Plays++;
        channel.Play();
    }

    public void SetVolume(float volume)
    {
        Volume = Math.Clamp(volume, 0f, 1f);
        channel.SetGain(Volume);
    }
}
