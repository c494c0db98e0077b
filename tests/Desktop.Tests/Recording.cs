namespace Tovrin.DesktopTests;

/// <summary>A recorded sound (mono samples) and the few measures the sound tests take of it.</summary>
internal sealed class Recording(float[] samples, int rate)
{
    public float[] Samples { get; } = samples;
    public int Rate { get; } = rate;
    public float Seconds => Samples.Length / (float)Rate;

    /// <summary>A raw recording of 16-bit little-endian mono samples.</summary>
    public static Recording LoadRaw(string path, int rate)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return new Recording(samples, rate);
    }

    private (int start, int count) Span(float from, float length)
    {
        var start = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        return (start, Math.Clamp((int)(length * Rate), 0, Samples.Length - start));
    }

    /// <summary>The level of a stretch in dB below full scale (-120 for silence).</summary>
    public float Db(float from, float length)
    {
        var (start, count) = Span(from, length);
        if (count == 0) return -120f;
        double sum = 0;
        for (var i = start; i < start + count; i++) sum += Samples[i] * Samples[i];
        var rms = Math.Sqrt(sum / count);
        return rms < 1e-6 ? -120f : (float)(20 * Math.Log10(rms));
    }

    /// <summary>When the sound first rises above <paramref name="thresholdDb"/> (20 ms windows); null if it never does.</summary>
    public float? Onset(float thresholdDb = -50f)
    {
        for (var t = 0f; t < Seconds; t += 0.02f)
            if (Db(t, 0.02f) > thresholdDb) return t;
        return null;
    }

    /// <summary>How much the signal moves from sample to sample against its level: high for bright sound, low for muffled.</summary>
    public float Brightness(float from, float length)
    {
        var (start, count) = Span(from, length);
        double moves = 0, level = 0;
        for (var i = start + 1; i < start + count; i++)
        {
            moves += Math.Abs(Samples[i] - Samples[i - 1]);
            level += Math.Abs(Samples[i]);
        }
        return level <= 0 ? 0f : (float)(moves / level);
    }
}
