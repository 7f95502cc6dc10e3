using TapGame.Platform.Contracts;

namespace TapGame.Desktop.Audio;

/// <summary>
/// Opening the sound device takes longer than drawing the first frame, and nothing can be heard before that frame
/// anyway, so the window opens it afterwards. The sources the first scene makes until then keep their volume and
/// their plays; once the device is open each takes a real source, and music already started starts playing.
/// </summary>
public sealed class LateAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<LateSource> _waiting = new();
    private IAudioBackend? _device;
    private (float Music, float Effects) _levels = (1f, 1f);

    public IAudioSource CreateSource(string name, string clip, bool loop, float volume)
    {
        if (_device != null) return _device.CreateSource(name, clip, loop, volume);
        var source = new LateSource(name, clip, loop, volume);
        _waiting.Add(source);
        return source;
    }

    /// <summary>Hands over to the opened device (or the silent one when there is none).</summary>
    public void Open(IAudioBackend device)
    {
        _device = device;
        device.SetLevels(_levels.Music, _levels.Effects);
        foreach (var source in _waiting) source.Attach(device);
        _waiting.Clear();
    }

    public void SetLevels(float music, float effects)
    {
        _levels = (music, effects);
        _device?.SetLevels(music, effects);
    }

    public void Dispose() => (_device as IDisposable)?.Dispose();

    private sealed class LateSource(string name, string clip, bool loop, float volume) : IAudioSource
    {
        private IAudioSource? _real;

        public float Volume => _real?.Volume ?? volume;
        public int Plays { get; private set; }

        public void Play()
        {
            Plays++;
            _real?.Play();
        }

        public void SetVolume(float value)
        {
            if (_real != null) _real.SetVolume(value);
            else volume = Math.Clamp(value, 0f, 1f);
        }

        // A sound effect asked for before the device opened is past; a loop is still meant to be playing.
        public void Attach(IAudioBackend device)
        {
            _real = device.CreateSource(name, clip, loop, volume);
            if (loop && Plays > 0) _real.Play();
        }
    }
}
