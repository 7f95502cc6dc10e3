using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioSource CreateSource(string name, string clip, bool loop, float volume) => new SilentAudioSource(volume);

    /// <summary>The levels last set, for whoever checks them; nothing is heard.</summary>
    public (float Music, float Effects) Levels { get; private set; } = (1f, 1f);

    public void SetLevels(float music, float effects) => Levels = (music, effects);
}
