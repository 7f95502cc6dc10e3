using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TapGame.EndToEnd;

/// <summary>
/// What the game let out of its speakers: SDL's disk driver writes the mixed output, in the format of the device the
/// game opened, as raw samples to a file, at the pace a sound card would take them. An offset in the file is thus a
/// moment of playback; the file's length when something is done marks where its sound can start.
/// </summary>
internal sealed partial class SoundRecording
{
    private readonly string _path;

    private SoundRecording(string path, string format, int channels, int rate)
    {
        _path = path;
        Format = format;
        Channels = channels;
        Rate = rate;
    }

    public string Format { get; }
    public int Channels { get; }
    public int Rate { get; }
    private int BytesPerSample => Format == "S16LE" ? 2 : 4;
    private int FrameBytes => BytesPerSample * Channels;

    /// <summary>The recording the driver announced on the game's output ("Writing to file [...], format=S16LE channels=2 freq=44100").</summary>
    public static SoundRecording? FromAnnouncement(string output)
    {
        var m = Announcement().Match(output);
        if (!m.Success) return null;
        var format = m.Groups["format"].Value;
        if (format is not ("S16LE" or "F32LE"))
            throw new InvalidOperationException($"the disk driver writes {format}, which this reader does not know; teach it, or ask SDL for S16LE or F32LE");
        return new SoundRecording(m.Groups["path"].Value, format,
            int.Parse(m.Groups["channels"].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups["rate"].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"Writing to file \[(?<path>[^\]]+)\], format=(?<format>\w+) channels=(?<channels>\d+) freq=(?<rate>\d+)")]
    private static partial Regex Announcement();

    /// <summary>Frames (one sample per channel) written so far: the playback position now.</summary>
    public long Position => File.Exists(_path) ? new FileInfo(_path).Length / FrameBytes : 0;

    public int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public double Seconds(long frames) => frames / (double)Rate;

    /// <summary>Frames [from, from + count), the channels mixed down to one, from -1 to 1.</summary>
    public float[] Read(long from, long count)
    {
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[count * FrameBytes];
        file.Seek(from * FrameBytes, SeekOrigin.Begin);
        file.ReadExactly(bytes);
        var mono = new float[count];
        for (var i = 0; i < count; i++)
        {
            var sum = 0f;
            for (var c = 0; c < Channels; c++)
            {
                var at = bytes.AsSpan((i * Channels + c) * BytesPerSample);
                sum += BytesPerSample == 2 ? BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f : BinaryPrimitives.ReadSingleLittleEndian(at);
            }
            mono[i] = sum / Channels;
        }
        return mono;
    }

    /// <summary>The loudness of each window of <paramref name="window"/> frames, in dB below full scale.</summary>
    public static double[] Levels(float[] samples, int window)
    {
        var levels = new double[samples.Length / window];
        for (var w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            for (var i = w * window; i < (w + 1) * window; i++) sum += samples[i] * (double)samples[i];
            levels[w] = 10 * Math.Log10(sum / window + 1e-12);
        }
        return levels;
    }

    /// <summary>A clip as it would come out at this recording's rate (linear resampling: the clips' content lies far below either rate's limit).</summary>
    public float[] AsPlayed(WavFile clip)
    {
        var n = (int)((long)clip.Samples.Length * Rate / clip.Rate);
        var played = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * (double)clip.Rate / Rate;
            var k = (int)t;
            var next = Math.Min(k + 1, clip.Samples.Length - 1);
            played[i] = (float)(clip.Samples[k] + (clip.Samples[next] - clip.Samples[k]) * (t - k));
        }
        return played;
    }

    /// <summary>
    /// Where in <paramref name="samples"/> the clip is heard best, and how alike the two are there: the normalised
    /// cross-correlation, 1 for the clip itself at any volume, near 0 for a different sound. Offsets up to
    /// <paramref name="latest"/> are tried.
    /// </summary>
    public static (int Offset, double Likeness) Find(float[] samples, float[] clip, long latest)
    {
        double clipEnergy = 0;
        foreach (var s in clip) clipEnergy += s * (double)s;
        var best = (Offset: -1, Likeness: 0.0);
        double windowEnergy = 0;
        for (var i = 0; i < clip.Length && i < samples.Length; i++) windowEnergy += samples[i] * (double)samples[i];
        for (var offset = 0; offset <= latest && offset + clip.Length <= samples.Length; offset++)
        {
            if (offset > 0)
            {
                var gone = samples[offset - 1];
                var come = samples[offset + clip.Length - 1];
                windowEnergy += come * (double)come - gone * (double)gone;
            }
            if (windowEnergy < clipEnergy * 1e-4) continue;
            double dot = 0;
            for (var i = 0; i < clip.Length; i++) dot += samples[offset + i] * (double)clip[i];
            var likeness = dot / Math.Sqrt(clipEnergy * windowEnergy);
            if (likeness > best.Likeness) best = (offset, likeness);
        }
        return best;
    }
}

/// <summary>A mono 16-bit WAV clip of the game's, as its samples from -1 to 1.</summary>
internal sealed record WavFile(int Rate, float[] Samples)
{
    public static WavFile Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int rate = 0, channels = 0, bits = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, Math.Min(size, bytes.Length - at - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (channels != 1 || bits != 16) throw new InvalidOperationException($"{path} is not mono 16-bit; make-sounds.py writes only that");
                var samples = new float[body.Length / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
                return new WavFile(rate, samples);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidOperationException($"{path} has no sound data");
    }
}
