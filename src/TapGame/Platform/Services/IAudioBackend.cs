namespace TapGame.Platform.Services;

/// <summary>Makes the audio sources a scene asks for; the window plays them, tests only count.</summary>
public interface IAudioBackend
{
    IAudioSource CreateSource(string name, string clip, bool loop, float volume);
}
