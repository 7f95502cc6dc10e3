namespace TapGame.Platform.Contracts;

/// <summary>Makes the audio sources a scene asks for; the window plays them, tests only count.</summary>
public interface IAudioBackend
{
    IAudioSource CreateSource(string name, string clip, bool loop, float volume);

    /// <summary>
    /// The player's levels (0 to 1) under every source's own volume: the music's for the looping source, the effects'
    /// for the rest. A source the game turns to 0 stays silent at any level.
    /// </summary>
    void SetLevels(float music, float effects);
}
