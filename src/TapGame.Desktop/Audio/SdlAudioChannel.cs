using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace TapGame.Desktop.Audio;

/// <summary>
/// One SDL audio stream bound to the playback device, kept for a source name across scenes: the sources of a new
/// scene take over the streams of the old one instead of opening more.
/// </summary>
internal sealed unsafe class SdlAudioChannel
{
    private SDL_AudioStream* _stream;
    private GCHandle _self;
    private WavClip _clip;

    // Read by the refill callback on SDL's audio thread, always under the stream's lock.
    private bool _looping;
    private bool _loops;
    private int _refills;

    // The source's own volume, and the player's level for its kind; the stream plays at their product.
    private float _volume = 1f, _level = 1f;

    private SdlAudioChannel(SDL_AudioStream* stream, WavClip clip)
    {
        _stream = stream;
        _clip = clip;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>Makes a stream from the clip's format to the device's and binds it; null with SDL's reason when that fails.</summary>
    public static SdlAudioChannel? Open(SDL_AudioDeviceID device, SDL_AudioSpec deviceSpec, WavClip clip, out string? error)
    {
        var clipSpec = clip.Spec;
        var stream = SDL_CreateAudioStream(&clipSpec, &deviceSpec);
        if (stream == null || !SDL_BindAudioStream(device, stream))
        {
            error = SDL_GetError();
            if (stream != null) SDL_DestroyAudioStream(stream);
            return null;
        }
        var channel = new SdlAudioChannel(stream, clip);
        SDL_SetAudioStreamGetCallback(stream, &Refill, GCHandle.ToIntPtr(channel._self));
        error = null;
        return channel;
    }

    /// <summary>A new scene's source takes the channel: whatever the old scene left playing stops.</summary>
    public void Reset(WavClip clip, bool loops, float volume, float level)
    {
        (_volume, _level) = (volume, level);
        SDL_LockAudioStream(_stream);
        _looping = false;
        _loops = loops;
        SDL_ClearAudioStream(_stream);
        if (clip != _clip)
        {
            var clipSpec = clip.Spec;
            SDL_SetAudioStreamFormat(_stream, &clipSpec, null);
            _clip = clip;
        }
        SDL_SetAudioStreamGain(_stream, volume * level);
        SDL_UnlockAudioStream(_stream);
    }

    /// <summary>Starts the clip from its beginning, cutting off the previous play.</summary>
    public void Play()
    {
        SDL_LockAudioStream(_stream);
        SDL_ClearAudioStream(_stream);
        SDL_PutAudioStreamData(_stream, (IntPtr)_clip.Samples, _clip.Length);
        // An effect ends here, so the resampler may let its last samples out; the music goes on into its next round.
        if (!_loops) SDL_FlushAudioStream(_stream);
        _looping = _loops;
        SDL_UnlockAudioStream(_stream);
    }

    public void SetGain(float volume)
    {
        _volume = volume;
        SDL_SetAudioStreamGain(_stream, _volume * _level);
    }

    /// <summary>The player's level for music (a looping clip) or for effects.</summary>
    public void SetLevel(float music, float effects)
    {
        _level = _loops ? music : effects;
        SDL_SetAudioStreamGain(_stream, _volume * _level);
    }

    /// <summary>The gain SDL plays the stream at.</summary>
    internal float Gain => SDL_GetAudioStreamGain(_stream);

    /// <summary>Bytes of the clip put on the stream and not yet taken by the device.</summary>
    internal int QueuedBytes => SDL_GetAudioStreamQueued(_stream);

    /// <summary>Times a looping clip has been queued again after its first play.</summary>
    internal int Refills => Volatile.Read(ref _refills);

    // SDL calls this on its audio thread, holding the stream's lock, whenever the device wants more than is queued;
    // a looping clip is queued again whole, so the music runs on without a gap and without the frame's help.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Refill(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (additionalAmount <= 0) return;
        var channel = (SdlAudioChannel)GCHandle.FromIntPtr(userdata).Target!;
        if (!channel._looping) return;
        SDL_PutAudioStreamData(stream, (IntPtr)channel._clip.Samples, channel._clip.Length);
        Interlocked.Increment(ref channel._refills);
    }

    /// <summary>Destroys the stream, unless SDL's audio has already gone and taken it along.</summary>
    public void Close(bool audioRunning)
    {
        if (_stream == null) return;
        if (audioRunning) SDL_DestroyAudioStream(_stream);
        _stream = null;
        _self.Free();
    }
}
