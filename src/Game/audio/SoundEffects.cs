/*
 * Registers the one-shot effects with SoundBank and synthesises their samples on demand. AddTo
 * hands the bank a name, a length and a renderer; nothing is rendered until SoundBank.Render calls
 * that renderer with the same length. A renderer layers voices into a buffer, filters layers that
 * need their own colour in separate buffers, mixes them in and sets the peak last, because
 * filtering and mixing change the level. The renderers share only constants, and noise seeds are
 * fixed numbers, so clips can be rendered in any order.
 */
using static Tovrin.Audio.Synth;

namespace Tovrin.Audio;

/// <summary>
/// The short effects. One family: soft squares and triangles with a quick attack and a short decay, a
/// little filtered noise for impacts and whooshes, and every pitched note on the C major pentatonic
/// (C D E G A) so that effects sit on top of the music without clashing.
/// </summary>
internal static class SoundEffects
{
    // Pentatonic notes used below (MIDI numbers).
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96;
    /// <summary>
    /// The common loudness that most renderers scale: Crash uses 1.1 of it (0.77), Blip 0.8 (0.56),
    /// while Whoosh and Thud take their own peak. A product above 1 would be flattened, because
    /// SoundBank.Render clamps samples to -1..1.
    /// </summary>
    private const float EffectPeak = 0.7f;

    /// <summary>
    /// Runs while SoundBank builds its static table. Names must be unique across the bank, since
    /// its Dictionary.Add throws on a duplicate and the whole bank would fail to initialise. The
    /// loop argument is left at false, so these clips play once.
    /// </summary>
    public static void AddTo(SoundBank.Adder add)
    {
        add(SoundNames.Coin, 0.14f, Coin);
        // Five notes 0.055 s apart put the last start at 0.22 s, leaving 0.2 s of the 0.42 s clip
        // for it to ring. Adding notes or widening the step needs a longer clip.
        add(SoundNames.PowerupPickup, 0.42f, l => Arpeggio(l, new[] { C5, E5, G5, C6, E6 }, 0.055f, Waveform.Square, 0.8f));
        add(SoundNames.Key, 0.7f, Key);
        add(SoundNames.MysteryBox, 0.55f, MysteryBox);
        add(SoundNames.Letter, 0.26f, Letter);

        // Rises from note 55 to note 74, 19 semitones; TramcarExit uses the same helper with the
        // higher note first, so it falls.
        add(SoundNames.Jump, 0.2f, l => Sweep(l, Hz(G5 - 24), Hz(G5 - 5), Waveform.Square, 2600f, 0.12f));
        add(SoundNames.Roll, 0.32f, l => Whoosh(l, 900f, 250f, 0.65f, 11u));
        // The two dodges differ in filter range as well as seed: right sits higher (3200 to 1800)
        // than left (2400 to 1300), so the directions can be told apart by ear.
        add(SoundNames.DodgeLeft, 0.15f, l => Whoosh(l, 2400f, 1300f, 0.55f, 21u));
        add(SoundNames.DodgeRight, 0.15f, l => Whoosh(l, 3200f, 1800f, 0.55f, 22u));
        add(SoundNames.Land, 0.1f, l => Thud(l, 110f, 55f, 0.35f, 31u));

        // After the length come the voice factor (1.25 raises the pitch for the girl), the kind of
        // extra noise (0 none, 1 bush, -1 side) and the noise seed.
        add(SoundNames.StumbleGirl, 0.3f, l => Stumble(l, 1.25f, 0f, 41u));
        add(SoundNames.StumbleMan, 0.3f, l => Stumble(l, 1f, 0f, 42u));
        add(SoundNames.StumbleBushGirl, 0.38f, l => Stumble(l, 1.25f, 1f, 43u));
        add(SoundNames.StumbleBushMan, 0.38f, l => Stumble(l, 1f, 1f, 44u));
        add(SoundNames.StumbleSideGirl, 0.32f, l => Stumble(l, 1.25f, -1f, 45u));
        add(SoundNames.StumbleSideMan, 0.32f, l => Stumble(l, 1f, -1f, 46u));
        add(SoundNames.Crash, 0.75f, Crash);
        add(SoundNames.DieGirl, 0.7f, l => Cry(l, Hz(A5), 51u));
        add(SoundNames.Die, 0.7f, l => Cry(l, Hz(D5), 52u));

        add(SoundNames.Powerup, 0.45f, l => Arpeggio(l, new[] { G5, A5, C6, D6, E6, G6 }, 0.05f, Waveform.Triangle, 1f));
        // The notes of Powerup in reverse, so the end of a power-up mirrors its start;
        // BoardPowerdown reverses BoardStart the same way.
        add(SoundNames.Powerdown, 0.45f, l => Arpeggio(l, new[] { G6, E6, D6, C6, A5, G5 }, 0.05f, Waveform.Triangle, 1f));
        add(SoundNames.TurboHeadstart, 0.9f, Turbo);
        add(SoundNames.BoardStart, 0.4f, l => Arpeggio(l, new[] { C6, G6, C7 }, 0.07f, Waveform.Square, 0.6f));
        add(SoundNames.BoardCrash, 0.6f, l => ShatterTone(l, Hz(E5), Hz(C5 - 12), 61u));
        add(SoundNames.BoardPowerdown, 0.4f, l => Arpeggio(l, new[] { C7, G6, C6 }, 0.07f, Waveform.Square, 0.6f));
        add(SoundNames.ShieldBurst, 0.55f, ShieldBurst);
        add(SoundNames.TramcarExit, 0.35f, l => Sweep(l, Hz(C6), Hz(G5 - 12), Waveform.Triangle, 4000f, 0.2f));

        // 880 Hz is A5, so the tick stays on the scale. Its 0.03 s is under half the default
        // 0.0625 s stepDelay of ScoreCounterSoundPlayer, so ticks at that spacing do not overlap.
        add(SoundNames.ScoreTick, 0.03f, l => Blip(l, 880f, Waveform.Square, 0.012f));
        add(SoundNames.Click, 0.05f, l => Blip(l, Hz(E6), Waveform.Triangle, 0.015f));
        add(SoundNames.Popup, 0.18f, l => Arpeggio(l, new[] { E6, A6 }, 0.06f, Waveform.Triangle, 0.7f));
    }

    private static float[] Coin(float length)
    {
        // The classic two-step blip: a short note and a brighter one a fourth above.
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Square, 0f, 0.045f, Hz(E6)) { Gain = 0.45f, Duty = 0.25f, Release = 0.004f });
        // Starts 5 ms before the first note ends at 0.045 s, so no gap is heard between them. The
        // rest of the clip is its length, which therefore must be more than 0.04 s.
        Add(b, new Voice(Waveform.Square, 0.04f, length - 0.04f, Hz(A6)) { Gain = 0.45f, Duty = 0.25f, Decay = 0.04f });
        Add(b, new Voice(Waveform.Sine, 0.04f, length - 0.04f, Hz(A6 + 12)) { Gain = 0.15f, Decay = 0.03f });
        LowPass(b, 7000f);
        return Normalize(b, EffectPeak);
    }

    private static float[] Key(float length)
    {
        // A bell: a few inharmonic partials that ring out at different rates.
        var b = Buffer(length);
        var f = Hz(E6);
        // Multiples of the base pitch, paired by index with gains, so both arrays must keep the
        // same size. The highest partial lies near 11.8 kHz (about 1318.5 × 8.93); a raised one
        // must stay below half of Synth.Rate or it aliases.
        float[] ratios = { 1f, 2.76f, 5.4f, 8.93f };
        float[] gains = { 0.5f, 0.25f, 0.12f, 0.06f };
        // Dividing by 1 + i shortens the decay of higher partials, 0.25 s, 0.125 s, 0.083 s and
        // 0.0625 s, so the bell starts bright and mellows.
        for (var i = 0; i < ratios.Length; i++)
            Add(b, new Voice(Waveform.Sine, 0f, length, f * ratios[i]) { Gain = gains[i], Attack = 0.002f, Decay = 0.25f / (1 + i), Release = 0.05f });
        Add(b, new Voice(Waveform.Sine, 0.08f, length - 0.08f, Hz(A6)) { Gain = 0.3f, Attack = 0.002f, Decay = 0.2f, Release = 0.05f });
        return Normalize(b, EffectPeak);
    }

    private static float[] MysteryBox(float length)
    {
        var b = Buffer(length);
        int[] notes = { A5, D6, G6, A6 };
        for (var i = 0; i < notes.Length; i++)
            Add(b, new Voice(Waveform.Triangle, i * 0.07f, length - i * 0.07f, Hz(notes[i])) { Gain = 0.35f, Decay = 0.12f });
        // Kept in its own buffer because the 5000 Hz high-pass would strip the notes, whose
        // fundamentals reach only about 1760 Hz.
        var shimmer = Buffer(length);
        Add(shimmer, new Voice(Waveform.Noise, 0f, length, 9000f) { Gain = 0.25f, Attack = 0.1f, Decay = 0.15f, Seed = 71u });
        HighPass(shimmer, 5000f);
        Mix(b, shimmer);
        return Normalize(b, EffectPeak);
    }

    private static float[] Letter(float length)
    {
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Triangle, 0f, 0.1f, Hz(G6)) { Gain = 0.5f, Decay = 0.05f });
        Add(b, new Voice(Waveform.Triangle, 0.09f, length - 0.09f, Hz(C7)) { Gain = 0.5f, Decay = 0.07f });
        return Normalize(b, EffectPeak * 0.9f);
    }

    /// <summary>Notes one after another, each ringing to the end: pickups and power-ups.</summary>
    private static float[] Arpeggio(float length, int[] notes, float step, Waveform wave, float brightness)
    {
        var b = Buffer(length);
        for (var i = 0; i < notes.Length; i++)
        {
            // Later notes get less time, so all end together at the end of the clip. The last
            // start, (notes.Length - 1) * step, must stay below length.
            var at = i * step;
            Add(b, new Voice(wave, at, length - at, Hz(notes[i])) { Gain = 0.35f, Duty = 0.3f, Decay = 0.09f });
            Add(b, new Voice(Waveform.Sine, at, length - at, Hz(notes[i] + 12)) { Gain = 0.1f * brightness, Decay = 0.06f });
        }
        // Brightness opens the filter as well as raising the octave layer: 0.6 gives 5400 Hz, 1
        // gives 7000 Hz.
        LowPass(b, 3000f + 4000f * brightness);
        return Normalize(b, EffectPeak);
    }

    private static float[] Sweep(float length, float from, float to, Waveform wave, float cutoff, float decay)
    {
        var b = Buffer(length);
        Add(b, new Voice(wave, 0f, length, from, to) { Gain = 0.5f, Duty = 0.35f, Decay = decay });
        // An octave above the main voice at both ends, so the two layers glide in parallel.
        Add(b, new Voice(Waveform.Triangle, 0f, length, from * 2f, to * 2f) { Gain = 0.2f, Decay = decay });
        LowPass(b, cutoff);
        return Normalize(b, EffectPeak * 0.85f);
    }

    /// <summary>Band-limited noise whose colour glides: rolls, lane changes.</summary>
    private static float[] Whoosh(float length, float fromHz, float toHz, float peak, uint seed)
    {
        var b = Buffer(length);
        // The envelope is in fractions of the length, so a 0.15 s dodge and a 0.32 s roll swell
        // and fade in the same shape.
        Add(b, new Voice(Waveform.Noise, 0f, length, 16000f) { Gain = 0.8f, Attack = length * 0.35f, Decay = length * 0.35f, Release = length * 0.3f, Seed = seed });
        LowPass(b, fromHz, toHz);
        // A second pass steepens the cut; it follows the first at 1.5 times its cutoff, for the
        // roll 1350 down to 375 Hz.
        LowPass(b, fromHz * 1.5f, toHz * 1.5f);
        HighPass(b, 150f);
        return Normalize(b, peak);
    }

    private static float[] Thud(float length, float from, float to, float peak, uint seed)
    {
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Sine, 0f, length, from, to) { Gain = 0.8f, Attack = 0.002f, Decay = length * 0.4f });
        // The 40 ms contact noise is filtered apart from the tone, so the body of the thud keeps
        // its own colour.
        var n = Buffer(length);
        Add(n, new Voice(Waveform.Noise, 0f, 0.04f, 8000f) { Gain = 0.3f, Attack = 0.001f, Decay = 0.012f, Seed = seed });
        LowPass(n, 1500f);
        Mix(b, n);
        return Normalize(b, peak);
    }

    /// <summary>A dull thud and a grunt; bushes rustle (kind 1), side hits scrape (kind -1).</summary>
    private static float[] Stumble(float length, float voice, float kind, uint seed)
    {
        // Full peak here is only a working level: it fixes the balance against the grunt and the
        // extra noise, and the final Normalize brings the sum down to EffectPeak.
        var b = Thud(length, 140f * voice, 60f * voice, 1f, seed);
        Add(b, new Voice(Waveform.Square, 0.02f, 0.16f, Hz(E5 - 12) * voice, Hz(C5 - 12) * voice) { Gain = 0.18f, Duty = 0.3f, Decay = 0.08f });
        var extra = Buffer(length);
        // Kind 0 takes neither branch, so the extra buffer adds nothing. The seed offsets keep
        // this noise from repeating the sequence used in the thud.
        if (kind > 0f)
        {
            Add(extra, new Voice(Waveform.Noise, 0.02f, length - 0.02f, 12000f) { Gain = 0.5f, Attack = 0.01f, Decay = 0.1f, Seed = seed + 100 });
            HighPass(extra, 2500f);
        }
        else if (kind < 0f)
        {
            Add(extra, new Voice(Waveform.Noise, 0f, length, 5000f, 2000f) { Gain = 0.4f, Attack = 0.005f, Decay = 0.12f, Seed = seed + 200 });
            LowPass(extra, 3000f);
            HighPass(extra, 600f);
        }
        Mix(b, extra);
        LowPass(b, 6000f);
        return Normalize(b, EffectPeak);
    }

    private static float[] Crash(float length)
    {
        // A noise burst over a falling tone, and a low thump under both.
        var b = Buffer(length);
        var noise = Buffer(length);
        Add(noise, new Voice(Waveform.Noise, 0f, length, 14000f) { Gain = 0.9f, Attack = 0.001f, Decay = 0.12f, Seed = 81u });
        // The cutoff falls over the clip, so the burst darkens as it fades; the tone and thump are
        // added afterwards and miss this filter.
        LowPass(noise, 7000f, 900f);
        Mix(b, noise);
        Add(b, new Voice(Waveform.Square, 0f, length, Hz(G5 - 12), Hz(C5 - 36)) { Gain = 0.3f, Duty = 0.4f, Decay = 0.25f });
        Add(b, new Voice(Waveform.Sine, 0f, 0.3f, 120f, 40f) { Gain = 0.9f, Attack = 0.001f, Decay = 0.1f });
        LowPass(b, 8000f);
        return Normalize(b, EffectPeak * 1.1f);
    }

    /// <summary>The runner's cry as it goes down: a falling tone with a wobble.</summary>
    private static float[] Cry(float length, float from, uint seed)
    {
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Square, 0f, length, from, from / 3f) { Gain = 0.35f, Duty = 0.4f, Attack = 0.01f, Decay = 0.3f, VibratoHz = 9f, VibratoDepth = 0.6f });
        // Same fall ratio and vibrato as the square, one octave lower, so the layers move as one
        // voice: from 880 Hz the square falls to about 293 Hz and this one from 440 to about 147
        // Hz.
        Add(b, new Voice(Waveform.Triangle, 0f, length, from / 2f, from / 6f) { Gain = 0.35f, Attack = 0.01f, Decay = 0.3f, VibratoHz = 9f, VibratoDepth = 0.6f });
        var puff = Buffer(length);
        Add(puff, new Voice(Waveform.Noise, 0f, 0.12f, 6000f) { Gain = 0.2f, Decay = 0.04f, Seed = seed });
        Mix(b, puff);
        LowPass(b, 3500f);
        return Normalize(b, EffectPeak * 0.9f);
    }

    private static float[] Turbo(float length)
    {
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Saw, 0f, length, Hz(C5 - 24), Hz(C6)) { Gain = 0.3f, Attack = 0.05f, Decay = 0.6f });
        // Climbs two octaves while the saw climbs three, so it starts a fifth above the saw and
        // ends a fourth below it.
        Add(b, new Voice(Waveform.Square, 0f, length, Hz(G5 - 24), Hz(G6 - 12)) { Gain = 0.2f, Attack = 0.05f, Decay = 0.6f });
        var wind = Buffer(length);
        Add(wind, new Voice(Waveform.Noise, 0f, length, 16000f) { Gain = 0.5f, Attack = 0.3f, Decay = 0.4f, Seed = 91u });
        LowPass(wind, 800f, 6000f);
        Mix(b, wind);
        // Also caps the wind, whose own filter opens as far as 6000 Hz.
        LowPass(b, 5000f);
        return Normalize(b, EffectPeak);
    }

    private static float[] ShatterTone(float length, float from, float to, uint seed)
    {
        var b = Buffer(length);
        var noise = Buffer(length);
        Add(noise, new Voice(Waveform.Noise, 0f, length, 16000f) { Gain = 0.8f, Attack = 0.001f, Decay = 0.1f, Seed = seed });
        // Only the noise is thinned; the tone falls from about 659 to 262 Hz and would be lost
        // below this cutoff.
        HighPass(noise, 1200f);
        Mix(b, noise);
        Add(b, new Voice(Waveform.Triangle, 0f, length, from, to) { Gain = 0.5f, Decay = 0.2f });
        return Normalize(b, EffectPeak);
    }

    private static float[] ShieldBurst(float length)
    {
        // Glass: bright, slightly detuned partials that die fast, over a hiss.
        var b = Buffer(length);
        // A fixed seed makes the detuning repeat on each render, so the clip always comes out the
        // same.
        var noise = new Noise(101u);
        int[] notes = { C7, E6 + 12, G6 + 12, A6 + 12, D6 + 12 };
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.018f;
            var detune = 1f + noise.Next() * 0.01f;
            // Partials enter 18 ms apart and later ones decay more slowly, from 0.08 s for the
            // first to 0.2 s for the fifth.
            Add(b, new Voice(Waveform.Sine, at, length - at, Hz(notes[i]) * detune) { Gain = 0.25f, Attack = 0.001f, Decay = 0.08f + 0.03f * i });
        }
        var hiss = Buffer(length);
        Add(hiss, new Voice(Waveform.Noise, 0f, length, 18000f) { Gain = 0.5f, Attack = 0.001f, Decay = 0.07f, Seed = 102u });
        HighPass(hiss, 4000f);
        Mix(b, hiss);
        return Normalize(b, EffectPeak);
    }

    private static float[] Blip(float length, float hz, Waveform wave, float decay)
    {
        var b = Buffer(length);
        // The short attack and release soften the edges against clicks, and at 5 ms together they
        // still fit the shortest clip, 0.03 s.
        Add(b, new Voice(wave, 0f, length, hz) { Gain = 0.5f, Attack = 0.001f, Decay = decay, Release = 0.004f, Duty = 0.3f });
        LowPass(b, 6000f);
        return Normalize(b, EffectPeak * 0.8f);
    }
}
