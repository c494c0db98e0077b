namespace Tovrin.Audio;

/// <summary>Mono float samples as the bytes of a WAV file (16-bit PCM), for a device to load or a file to listen to.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate = Synth.Rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        using var stream = new MemoryStream(bytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);              // format chunk size
        w.Write((short)1);        // PCM
        w.Write((short)1);        // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);  // bytes per second
        w.Write((short)2);        // bytes per frame
        w.Write((short)16);       // bits per sample
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
            w.Write((short)MathF.Round(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
