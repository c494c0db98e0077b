using static Tovrin.Audio.Synth;

namespace Tovrin.Audio;

/// <summary>
/// The game's music: a 16-bar chase at 140 beats a minute in A minor pentatonic (the C major pentatonic's
/// notes, so the effects fit over it). Four-on-the-floor kick, snare on two and four, sixteenth hats, a
/// pumping octave bass, soft chord pads and a square lead: a hook for eight bars, a higher answer for
/// eight more. The menu hears the same loop through a low-pass. Notes that ring past the last bar are
/// folded back onto the first, so the loop has no seam.
/// </summary>
public static class MusicScore
{
    public const float Bpm = 140f;
    public const int Bars = 16;
    public const float Beat = 60f / Bpm;
    public const float Step = Beat / 4f;
    public const float Length = Bars * 4 * Beat;
    public const float MuffledCutoff = 650f;

    // One chord per bar (root as a MIDI note in the bass octave, and its chord tones for the pads).
    private static readonly (int root, int[] pad)[] Chords =
    {
        (45, new[] { 57, 60, 64 }), (41, new[] { 57, 60, 65 }), (48, new[] { 55, 60, 64 }), (43, new[] { 55, 59, 62 }),
        (45, new[] { 57, 60, 64 }), (41, new[] { 57, 60, 65 }), (48, new[] { 55, 60, 64 }), (43, new[] { 55, 59, 62 }),
        (41, new[] { 57, 60, 65 }), (43, new[] { 55, 59, 62 }), (45, new[] { 57, 60, 64 }), (45, new[] { 57, 60, 64 }),
        (41, new[] { 57, 60, 65 }), (43, new[] { 55, 59, 62 }), (48, new[] { 55, 60, 64 }), (43, new[] { 55, 59, 62 }),
    };

    // Sixteen steps a bar: a note name starts a note, "-" holds it, "." is a rest.
    private static readonly string[] Lead =
    {
        "A5 . C6 . E6 . C6 . D6 - C6 . A5 - . .",
        "A5 . C6 . D6 . C6 . A5 - G5 . A5 - - .",
        "G5 . C6 . E6 . G6 . E6 - D6 . C6 - . .",
        "D6 . C6 . D6 . E6 . G6 - - - . . . .",
        "A5 . C6 . E6 . C6 . D6 - C6 . A5 - . .",
        "A5 . C6 . D6 . C6 . A5 - G5 . A5 - - .",
        "G5 . C6 . E6 . G6 . E6 - D6 . C6 - . .",
        "D6 . E6 . D6 . C6 . A5 - - - G5 - - -",
        "A6 - - - G6 - E6 - D6 - - - C6 - D6 -",
        "E6 - - - D6 - C6 - D6 - - - G5 - - -",
        "C6 - E6 - A6 - - - G6 - E6 - D6 - C6 -",
        "E6 - - - - - - - . . . . A5 . C6 .",
        "A6 - - - G6 - E6 - D6 - - - C6 - D6 -",
        "E6 - - - G6 - A6 - G6 - - - E6 - D6 -",
        "E6 - D6 - C6 - - - G5 - A5 - C6 - - -",
        "D6 . D6 . D6 . E6 . G6 - - - - - - -",
    };

    // The bass per bar: 0 the root, 12 an octave up, 7 a fifth up, -1 a rest.
    private static readonly int[] BassPattern = { 0, -1, 12, 0, -1, 0, 12, -1, 0, -1, 12, 0, -1, 7, 12, -1 };

    /// <summary>The whole loop, clear (a run) or muffled (the menu), peaking at 0.8.</summary>
    public static float[] Render(bool muffled)
    {
        var total = SoundBank.SampleCount(Length);
        var tail = Buffer(Length + 1.5f);
        Drums(tail);
        Bass(tail);
        Pads(tail);
        LeadLine(tail);
        // Fold what rings past the end onto the start.
        var loop = new float[total];
        for (var i = 0; i < tail.Length; i++) loop[i % total] += tail[i];
        if (muffled)
        {
            LowPassLoop(loop, MuffledCutoff);
            LowPassLoop(loop, MuffledCutoff);
            Normalize(loop, 0.75f);
        }
        else Normalize(loop, 0.8f);
        return loop;
    }

    private static float At(int bar, int step) => (bar * 16 + step) * Step;

    private static void Drums(float[] b)
    {
        var hats = new float[b.Length];
        var snares = new float[b.Length];
        for (var bar = 0; bar < Bars; bar++)
        {
            var fill = bar % 8 == 7;
            for (var beat = 0; beat < 4; beat++)
            {
                // Kick: a sine that drops fast, with a click on top.
                var t = At(bar, beat * 4);
                Add(b, new Voice(Waveform.Sine, t, 0.22f, 160f, 45f) { Gain = 0.9f, Attack = 0.001f, Decay = 0.09f });
                Add(b, new Voice(Waveform.Triangle, t, 0.015f, 900f, 300f) { Gain = 0.2f, Attack = 0.0005f, Decay = 0.005f });
                if (beat % 2 == 1 || (fill && beat == 3)) Snare(snares, t, bar * 4 + beat);
            }
            if (fill)
                foreach (var s in new[] { 13, 14, 15 }) Snare(snares, At(bar, s), bar * 16 + s, 0.6f);
            for (var s = 0; s < 16; s++)
            {
                var open = bar >= 8 && s % 4 == 2;
                var accent = s % 2 == 1 ? 1f : 0.55f;
                Add(hats, new Voice(Waveform.Noise, At(bar, s), open ? 0.16f : 0.04f, 18000f)
                    { Gain = 0.28f * accent, Attack = 0.0005f, Decay = open ? 0.06f : 0.012f, Seed = (uint)(1000 + bar * 16 + s) });
            }
        }
        HighPass(hats, 7000f);
        HighPass(snares, 900f);
        Mix(b, hats);
        Mix(b, snares);
    }

    private static void Snare(float[] b, float t, int n, float gain = 1f)
    {
        Add(b, new Voice(Waveform.Noise, t, 0.2f, 16000f) { Gain = 0.55f * gain, Attack = 0.001f, Decay = 0.05f, Seed = (uint)(5000 + n) });
        Add(b, new Voice(Waveform.Triangle, t, 0.08f, 220f, 160f) { Gain = 0.35f * gain, Attack = 0.001f, Decay = 0.03f });
    }

    private static void Bass(float[] b)
    {
        var bass = new float[b.Length];
        for (var bar = 0; bar < Bars; bar++)
            for (var s = 0; s < 16; s++)
            {
                if (BassPattern[s] < 0) continue;
                var note = Chords[bar].root + BassPattern[s];
                Add(bass, new Voice(Waveform.Square, At(bar, s), Step * 1.6f, Hz(note)) { Gain = 0.3f, Duty = 0.45f, Decay = 0.12f, Release = 0.02f });
                Add(bass, new Voice(Waveform.Triangle, At(bar, s), Step * 1.6f, Hz(note)) { Gain = 0.5f, Decay = 0.15f, Release = 0.02f });
            }
        LowPass(bass, 900f);
        Mix(b, bass);
    }

    private static void Pads(float[] b)
    {
        var pads = new float[b.Length];
        for (var bar = 0; bar < Bars; bar++)
            foreach (var note in Chords[bar].pad)
                Add(pads, new Voice(Waveform.Triangle, At(bar, 0), 4 * Beat + 0.1f, Hz(note))
                    { Gain = 0.08f, Attack = 0.08f, Release = 0.15f, VibratoHz = 4.5f, VibratoDepth = 0.05f });
        LowPass(pads, 2000f);
        Mix(b, pads);
    }

    private static void LeadLine(float[] b)
    {
        var lead = new float[b.Length];
        for (var bar = 0; bar < Bars; bar++)
        {
            var steps = Lead[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var s = 0; s < steps.Length; s++)
            {
                var note = NoteNumber(steps[s]);
                if (note < 0) continue;
                var held = 1;
                while (s + held < steps.Length && steps[s + held] == "-") held++;
                var length = held * Step;
                Add(lead, new Voice(Waveform.Square, At(bar, s), length, Hz(note))
                    { Gain = 0.16f, Duty = 0.25f, Attack = 0.005f, Decay = 0.35f, Release = 0.03f, VibratoHz = 5.5f, VibratoDepth = held > 2 ? 0.12f : 0f });
                Add(lead, new Voice(Waveform.Triangle, At(bar, s), length, Hz(note))
                    { Gain = 0.14f, Attack = 0.005f, Decay = 0.4f, Release = 0.03f });
                // A quiet echo a dotted eighth later, for space.
                Add(lead, new Voice(Waveform.Triangle, At(bar, s) + 3 * Step, length, Hz(note))
                    { Gain = 0.05f, Attack = 0.005f, Decay = 0.3f, Release = 0.03f });
            }
        }
        LowPass(lead, 4500f);
        Mix(b, lead);
    }

    /// <summary>"A5" → 81, "C#6" → 85; anything else (rests, holds) → -1.</summary>
    internal static int NoteNumber(string name)
    {
        if (name.Length < 2) return -1;
        var pitch = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        };
        if (pitch < 0) return -1;
        var rest = name[1..];
        if (rest.StartsWith('#')) { pitch++; rest = rest[1..]; }
        return int.TryParse(rest, out var octave) ? (octave + 1) * 12 + pitch : -1;
    }
}
