/*
 * Writes each fanfare as a list of notes in beats and renders them all through Fanfare, which
 * turns beats into seconds and layers melody, bass and crash, with an optional shimmer. The last
 * note anchors the arrangement: the crash, the shimmer and the change of bass all start with it.
 * The list must therefore be in time order and not empty, and its last note must start before the
 * clip ends.
 */
using static Tovrin.Audio.Synth;

namespace Tovrin.Audio;

/// <summary>
/// The jingles the music ducks under: short bright fanfares in the music's own voices (a soft square lead
/// doubled by a triangle, a triangle bass, a noise crash on the last chord).
/// </summary>
internal static class JingleRecipes
{
    private const int C4 = 60, G4 = 67, A4 = 69, C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91;

    public static void AddTo(SoundBank.Adder add)
    {
        // (note, start beat, beats) at a quick tempo; the last note rings.
        add(SoundNames.StartJingle, 1.3f, l => Fanfare(l, 0.11f,
            new (int, float, float)[] { (G4, 0, 1), (C5, 1, 1), (E5, 2, 1), (G5, 3, 1), (C6, 4, 6) }, C4 - 12));
        add(SoundNames.ReviveJingle, 1.5f, l => Fanfare(l, 0.1f,
            new (int, float, float)[] { (C5, 0, 1), (E5, 1, 1), (G5, 2, 1), (C6, 3, 1), (E6, 4, 1), (G6, 5, 7) }, C4 - 12, shimmer: true));
        add(SoundNames.UnlockJingle, 2f, l => Fanfare(l, 0.13f,
            new (int, float, float)[] { (C5, 0, 1), (C5, 1, 1), (C5, 2, 1), (E5, 3, 2), (D5, 5, 1), (E5, 6, 1), (G5, 7, 2), (C6, 9, 6) }, C4 - 12));
        // The melody is built on A, so the bass is A4 - 24 = 45, and the fifth added above it is
        // E, 52.
        add(SoundNames.ChestShowJingle, 1.5f, l => Fanfare(l, 0.12f,
            new (int, float, float)[] { (A4, 0, 2), (C5, 2, 2), (E5, 4, 2), (A5, 6, 6) }, A4 - 24, shimmer: true));
        add(SoundNames.ChestOpenJingle, 1.8f, l => Fanfare(l, 0.1f,
            new (int, float, float)[] { (G5, 0, 1), (A5, 1, 1), (C6, 2, 1), (D6, 3, 1), (E6, 4, 1), (G6, 5, 1), (C6 + 12, 6, 9) }, C4 - 12, shimmer: true));
    }

    private static float[] Fanfare(float length, float beat, (int note, float at, float beats)[] notes, int bass, bool shimmer = false)
    {
        var b = Buffer(length);
        foreach (var (note, at, beats) in notes)
        {
            var start = at * beat;
            var last = note == notes[^1].note && at == notes[^1].at;
            // The last note ignores its own beat count and fills the clip: in the start jingle it
            // begins at 4 × 0.11 = 0.44 s and lasts 0.86 s of the 1.3 s. Earlier notes run 0.05 s
            // over, so they overlap the next one.
            var len = last ? length - start : beats * beat + 0.05f;
            var decay = last ? 0.45f : beats * beat;
            Add(b, new Voice(Waveform.Square, start, len, Hz(note)) { Gain = 0.28f, Duty = 0.3f, Decay = decay, VibratoHz = last ? 6f : 0f, VibratoDepth = last ? 0.15f : 0f });
            Add(b, new Voice(Waveform.Triangle, start, len, Hz(note)) { Gain = 0.3f, Decay = decay });
        }
        var end = notes[^1].at * beat;
        // One bass note fades under the run-up, then is struck again with its fifth on the last
        // note.
        Add(b, new Voice(Waveform.Triangle, 0f, end, Hz(bass)) { Gain = 0.35f, Decay = end });
        Add(b, new Voice(Waveform.Triangle, end, length - end, Hz(bass)) { Gain = 0.45f, Decay = 0.4f });
        Add(b, new Voice(Waveform.Triangle, end, length - end, Hz(bass + 7)) { Gain = 0.25f, Decay = 0.4f });
        // A separate buffer keeps the 3000 Hz high-pass off the melody and bass.
        var crash = Buffer(length);
        Add(crash, new Voice(Waveform.Noise, end, length - end, 16000f) { Gain = 0.25f, Attack = 0.002f, Decay = 0.25f, Seed = 7u });
        HighPass(crash, 3000f);
        Mix(b, crash);
        // Six sine notes 0.06 s apart alternate 12 and 19 semitones above the last note, so 91
        // gives 103 and 110.
        if (shimmer)
            for (var i = 0; i < 6; i++)
                Add(b, new Voice(Waveform.Sine, end + i * 0.06f, length - end - i * 0.06f, Hz(notes[^1].note + 12 + (i % 2) * 7)) { Gain = 0.08f, Decay = 0.15f });
        LowPass(b, 7000f);
        return Normalize(b, 0.75f);
    }
}
