namespace TapGame.Platform.Contracts;

public interface IAudioSource
{
    void Play();
    void SetVolume(float volume);
    float Volume { get; }

    /// <summary>Times played since the source was made; the scenario runner reads it.</summary>
    int Plays { get; }
}
