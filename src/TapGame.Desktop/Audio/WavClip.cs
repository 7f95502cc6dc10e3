using SDL;
using static SDL.SDL3;

namespace TapGame.Desktop.Audio;

/// <summary>A sound clip read once from a WAV file and kept in SDL's memory until the backend closes.</summary>
internal sealed unsafe class WavClip : IDisposable
{
    private WavClip(SDL_AudioSpec spec, byte* samples, int length)
    {
        Spec = spec;
        Samples = samples;
        Length = length;
    }

    public SDL_AudioSpec Spec { get; }
    public byte* Samples { get; private set; }
    public int Length { get; }

    public static WavClip? Load(string path, out string? error)
    {
        SDL_AudioSpec spec;
        byte* samples;
        uint length;
        if (!SDL_LoadWAV(path, &spec, &samples, &length))
        {
            error = SDL_GetError();
            return null;
        }
        error = null;
        return new WavClip(spec, samples, (int)length);
    }

    public void Dispose()
    {
        if (Samples == null) return;
        SDL_free(Samples);
        Samples = null;
    }
}
