namespace TapGame.Tests;

/// <summary>
/// The shipped clips as they are played: none reaches full scale (two may sound at once, and a resampler
/// overshoots a little), and none stands out in loudness from the others.
/// </summary>
public class SoundClipTests
{
    private const double HighestPeakDb = -1;
    private const double WidestLoudnessSpreadDb = 6;
    private const double RefusalOverTapDb = 3;

    [Fact]
    public void Every_clip_has_headroom_and_about_the_loudness_of_the_others()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        var clips = Directory.GetFiles(folder, "*.wav").ToDictionary(f => Path.GetFileName(f), f => Samples(File.ReadAllBytes(f)));
        Assert.True(clips.Count >= 8, $"{folder} holds {clips.Count} clips");

        foreach (var (name, samples) in clips)
            Assert.True(Db(samples.Max(Math.Abs)) <= HighestPeakDb, $"{name} peaks at {Db(samples.Max(Math.Abs)):0.0} dBFS");
        var loudness = clips.ToDictionary(c => c.Key, c => Db(Math.Sqrt(c.Value.Average(s => s * s))));
        var loudest = loudness.MaxBy(l => l.Value);
        var quietest = loudness.MinBy(l => l.Value);
        Assert.True(loudest.Value - quietest.Value <= WidestLoudnessSpreadDb,
            $"{loudest.Key} ({loudest.Value:0.0} dBFS RMS) is {loudest.Value - quietest.Value:0.0} dB louder than {quietest.Key} ({quietest.Value:0.0})");

        // A refused purchase answers a tap, so it is heard right after one: over the ear's short span it must not
        // stand out from it.
        var (refusal, tap) = (LoudestSpanDb(clips["error.wav"]), LoudestSpanDb(clips["click.wav"]));
        Assert.True(refusal - tap <= RefusalOverTapDb, $"the refused purchase's loudest 50 ms ({refusal:0.0} dBFS) are {refusal - tap:0.0} dB over a tap's ({tap:0.0})");
    }

    private static double LoudestSpanDb(double[] samples)
    {
        var span = Math.Min(samples.Length, 22050 / 20);
        var energy = samples.Take(span).Sum(s => s * s);
        var loudest = energy;
        for (var i = span; i < samples.Length; i++)
        {
            energy += samples[i] * samples[i] - samples[i - span] * samples[i - span];
            loudest = Math.Max(loudest, energy);
        }
        return Db(Math.Sqrt(loudest / span));
    }

    [Fact]
    public void The_measure_reads_a_full_scale_square_wave_as_0_dBFS()
    {
        // The measure itself: a full-scale square wave is 0 dBFS at peak and RMS alike.
        var square = Samples(Wav(Enumerable.Range(0, 2205).Select(i => (short)(i % 100 < 50 ? 32767 : -32767))));
        Assert.Equal(0, Db(square.Max(Math.Abs)), 1);
        Assert.Equal(0, Db(Math.Sqrt(square.Average(s => s * s))), 1);
    }

    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    // 16-bit PCM, mono or interleaved: every sample as a share of full scale.
    private static double[] Samples(byte[] wav)
    {
        var at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, at, 4);
            var size = BitConverter.ToInt32(wav, at + 4);
            if (id == "fmt ") Assert.Equal(16, BitConverter.ToInt16(wav, at + 8 + 14));
            if (id == "data")
                return Enumerable.Range(0, size / 2).Select(i => BitConverter.ToInt16(wav, at + 8 + 2 * i) / 32768.0).ToArray();
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static byte[] Wav(IEnumerable<short> samples)
    {
        var data = samples.SelectMany(BitConverter.GetBytes).ToArray();
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(22050);
        w.Write(44100);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return m.ToArray();
    }
}
