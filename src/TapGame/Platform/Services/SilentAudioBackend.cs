/*
 * Gives each request its own SilentAudioSource, passing on the volume and ignoring name, clip and
 * loop.
 */
namespace TapGame.Platform.Services;

public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioSource CreateSource(string name, string clip, bool loop, float volume) => new SilentAudioSource(volume);
}
