namespace Tovrin.Desktop;

/// <summary>
/// Makes a short synthetic sound for a clip name, as the bytes of a WAV file (16-bit mono PCM).
/// The same name always gives the same sound: its pitch and whether it rises or falls come from
/// a hash of the name, so different clips are easy to tell apart.
/// </summary>
public static class ToneWave
{
    public const int SampleRate = 22050;
    public const float MinSeconds = 0.05f;
    public const float MaxSeconds = 1.5f;

    // A pentatonic scale over two octaves from E4: pleasant whatever two clips sound together.
    private static readonly float[] Notes = { 329.6f, 370.0f, 415.3f, 493.9f, 554.4f, 659.3f, 740.0f, 830.6f, 987.8f, 1108.7f };

    public static byte[] Create(string clipName, float lengthSeconds)
    {
        var hash = StableHash(clipName);
        var length = float.IsFinite(lengthSeconds) ? Math.Clamp(lengthSeconds, MinSeconds, MaxSeconds) : 0.3f;
        var frequency = Notes[hash % (uint)Notes.Length];
        var sweep = (hash >> 8) % 3 switch { 0 => 1f, 1 => 1.5f, _ => 0.75f }; // steady, rising or falling
        var samples = Math.Max((int)(length * SampleRate), 1);

        using var stream = new MemoryStream(44 + samples * 2);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);            // format chunk size
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2); // bytes per second
        w.Write((short)2);      // bytes per frame
        w.Write((short)16);     // bits per sample
        w.Write("data"u8);
        w.Write(samples * 2);

        var phase = 0.0;
        for (var i = 0; i < samples; i++)
        {
            var t = (float)i / samples;
            var f = frequency * (1f + (sweep - 1f) * t);
            phase += 2 * Math.PI * f / SampleRate;
            // A 5 ms attack and an exponential fade, so the sound neither clicks nor stops dead.
            var attack = Math.Min(i / (SampleRate * 0.005f), 1f);
            var envelope = attack * MathF.Exp(-4f * t) * (1f - t);
            var value = (Math.Sin(phase) * 0.8 + Math.Sin(phase * 2) * 0.2) * envelope * 0.6;
            w.Write((short)Math.Clamp(value * short.MaxValue, short.MinValue, short.MaxValue));
        }
        w.Flush();
        return stream.ToArray();
    }

    private static uint StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = unchecked((h ^ c) * 16777619u);
        return h;
    }
}
