namespace Tovrin.Audio;

/// <summary>The waveforms the synth plays.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// The few primitives every sound of the game is made from: band-limited oscillators with pitch sweeps
/// and vibrato, a seeded noise source, an attack-and-decay envelope, one-pole filters and a mixer into
/// mono float buffers at <see cref="Rate"/>. Everything is deterministic: the same call gives the same samples.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float[] Buffer(float seconds) => new float[Math.Max((int)MathF.Ceiling(seconds * Rate), 1)];

    /// <summary>One note added into <paramref name="buffer"/>; every field but the first few has a sensible default.</summary>
    public sealed record Voice(Waveform Wave, float Start, float Length, float From, float To = -1f)
    {
        public float Gain { get; init; } = 0.5f;
        public float Attack { get; init; } = 0.004f;
        /// <summary>Time for the level to fall to about a third; infinity holds the level to the end.</summary>
        public float Decay { get; init; } = float.PositiveInfinity;
        /// <summary>A short fade at the end so nothing stops with a click.</summary>
        public float Release { get; init; } = 0.012f;
        public float Duty { get; init; } = 0.5f;
        public float VibratoHz { get; init; }
        /// <summary>Vibrato depth in semitones.</summary>
        public float VibratoDepth { get; init; }
        public uint Seed { get; init; } = 1;
    }

    /// <summary>Adds one note: the pitch glides exponentially from From to To over its length.</summary>
    public static void Add(float[] buffer, Voice v)
    {
        var start = (int)(v.Start * Rate);
        var count = (int)(v.Length * Rate);
        if (count <= 0) return;
        var to = v.To > 0f ? v.To : v.From;
        var phase = 0.0;
        var noise = new Noise(v.Seed);
        var held = 0f;
        for (var i = 0; i < count && start + i < buffer.Length; i++)
        {
            if (start + i < 0) continue;
            var t = (float)i / Rate;
            var u = (float)i / count;
            var f = v.From * MathF.Pow(to / v.From, u);
            if (v.VibratoDepth > 0f) f *= MathF.Pow(2f, v.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * v.VibratoHz * t));
            var dt = f / Rate;
            float sample;
            if (v.Wave == Waveform.Noise)
            {
                // Sample-and-hold noise: its "pitch" is how often it picks a new value.
                var before = phase;
                phase += dt;
                if ((int)phase != (int)before || i == 0) held = noise.Next();
                sample = held;
            }
            else
            {
                var p = (float)(phase - Math.Floor(phase));
                sample = Oscillate(v.Wave, p, (float)dt, v.Duty);
                phase += dt;
            }
            buffer[start + i] += sample * v.Gain * Envelope(t, v.Length, v.Attack, v.Decay, v.Release);
        }
    }

    public static float Envelope(float t, float length, float attack, float decay, float release)
    {
        var level = attack > 0f && t < attack ? t / attack : 1f;
        if (float.IsFinite(decay) && decay > 0f) level *= MathF.Exp(-MathF.Max(t - attack, 0f) / decay);
        var left = length - t;
        if (release > 0f && left < release) level *= MathF.Max(left / release, 0f);
        return level;
    }

    private static float Oscillate(Waveform wave, float p, float dt, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle: return 1f - 4f * MathF.Abs(p - 0.5f);
            case Waveform.Saw: return 2f * p - 1f - Blep(p, dt);
            case Waveform.Square:
                var s = p < duty ? 1f : -1f;
                s += Blep(p, dt);
                var q = p - duty;
                if (q < 0f) q += 1f;
                return s - Blep(q, dt);
            default: return 0f;
        }
    }

    /// <summary>The poly-BLEP step correction that keeps square and saw edges from aliasing.</summary>
    private static float Blep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt) { var x = p / dt; return x + x - x * x - 1f; }
        if (p > 1f - dt) { var x = (p - 1f) / dt; return x * x + x + x + 1f; }
        return 0f;
    }

    /// <summary>A one-pole low-pass over a stretch of the buffer, its cut-off gliding from one value to another.</summary>
    public static void LowPass(float[] buffer, float fromHz, float toHz = -1f, int start = 0, int count = -1)
    {
        if (count < 0) count = buffer.Length - start;
        var to = toHz > 0f ? toHz : fromHz;
        var y = 0f;
        for (var i = 0; i < count && start + i < buffer.Length; i++)
        {
            var f = fromHz * MathF.Pow(to / fromHz, (float)i / Math.Max(count, 1));
            var a = 1f - MathF.Exp(-2f * MathF.PI * f / Rate);
            y += a * (buffer[start + i] - y);
            buffer[start + i] = y;
        }
    }

    /// <summary>
    /// A one-pole low-pass over a loop: the filter starts in the state the loop's end leaves it in, so the
    /// filtered loop has no seam where it wraps.
    /// </summary>
    public static void LowPassLoop(float[] buffer, float hz)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
        var y = 0f;
        for (var i = Math.Max(buffer.Length - 8192, 0); i < buffer.Length; i++) y += a * (buffer[i] - y);
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>A one-pole high-pass: takes the rumble out of noise.</summary>
    public static void HighPass(float[] buffer, float hz)
    {
        var a = MathF.Exp(-2f * MathF.PI * hz / Rate);
        float x1 = 0f, y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            y = a * (y + x - x1);
            x1 = x;
            buffer[i] = y;
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a time offset.</summary>
    public static void Mix(float[] target, float[] source, float gain = 1f, float at = 0f)
    {
        var start = (int)(at * Rate);
        for (var i = 0; i < source.Length && start + i < target.Length; i++)
            if (start + i >= 0) target[start + i] += source[i] * gain;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-6f) return buffer;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>
    /// Makes a loop seamless: the last <paramref name="seconds"/> are faded out while the same stretch from
    /// before the start (taken from the head) fades in, so the end flows into the first sample.
    /// Returns a buffer shortened by the crossfade.
    /// </summary>
    public static float[] LoopCrossfade(float[] buffer, float seconds)
    {
        var n = Math.Min((int)(seconds * Rate), buffer.Length / 2);
        var result = new float[buffer.Length - n];
        Array.Copy(buffer, n, result, 0, result.Length);
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            // The tail of the result is the buffer's end; blend the head (cut off above) into it.
            var at = result.Length - n + i;
            result[at] = result[at] * MathF.Sqrt(1f - k) + buffer[i] * MathF.Sqrt(k);
        }
        return result;
    }

    /// <summary>A small seeded noise source (xorshift), values in [-1, 1].</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
