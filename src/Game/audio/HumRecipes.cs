/*
 * Builds five looping clips by layering oscillators and filtered noise. AddTo registers a name, a
 * loop length and a render function for each, and that function goes through Seamless, which asks
 * the recipe for a slightly longer buffer and folds the surplus back in. Each recipe normalizes as
 * its last step, so the gains inside it only balance the layers against each other, and the
 * Normalize argument sets the finished level.
 */
using static Tovrin.Audio.Synth;

namespace Tovrin.Audio;

/// <summary>
/// The looping sounds: steady hums with a slow vibrato for the jetpack, the magnet and the shield, the
/// tramcar's rumble with the clack of its wheels, and the pass-by roar of a moving train. Each is rendered
/// a little longer than its loop and folded end into start, so it loops without a seam.
/// </summary>
internal static class HumRecipes
{
    private const float Fold = 0.25f;

    public static void AddTo(SoundBank.Adder add)
    {
        add(SoundNames.JetpackHum, 2f, l => Seamless(l, Jetpack), loop: true);
        add(SoundNames.MagnetHum, 2f, l => Seamless(l, Magnet), loop: true);
        add(SoundNames.ShieldHum, 2f, l => Seamless(l, Shield), loop: true);
        add(SoundNames.TramcarRumble, 2f, l => Seamless(l, Tramcar), loop: true);
        add(SoundNames.TrainPass, 3f, l => Seamless(l, Train), loop: true);
    }

    /// <summary>
    /// A 2 s hum is rendered as 2.25 s, and the extra 0.25 s is folded away. Both uses of Fold must
    /// agree, or the loop would not come out at its stated length.
    /// </summary>
    private static float[] Seamless(float length, Func<float, float[]> render) =>
        LoopCrossfade(render(length + Fold), Fold);

    private static float[] Jetpack(float length)
    {
        var b = Buffer(length);
        // Attack and Release are 0 on the sustained layers because a ramp at either end of the
        // buffer would be heard as a dip at the seam.
        Add(b, new Voice(Waveform.Saw, 0f, length, Hz(36)) { Gain = 0.3f, Attack = 0f, Release = 0f, VibratoHz = 5f, VibratoDepth = 0.3f });
        Add(b, new Voice(Waveform.Square, 0f, length, Hz(43)) { Gain = 0.15f, Attack = 0f, Release = 0f, VibratoHz = 4f, VibratoDepth = 0.25f });
        // The noise gets its own buffer so that the 1200 Hz low-pass leaves the saw and square
        // alone.
        var roar = Buffer(length);
        Add(roar, new Voice(Waveform.Noise, 0f, length, 14000f) { Gain = 0.6f, Attack = 0f, Release = 0f, Seed = 201u });
        LowPass(roar, 1200f);
        Mix(b, roar);
        LowPass(b, 1800f);
        return Normalize(b, 0.6f);
    }

    private static float[] Magnet(float length)
    {
        var b = Buffer(length);
        // A soft fifth with a slow tremolo-like beating between two close pitches.
        Add(b, new Voice(Waveform.Triangle, 0f, length, Hz(60)) { Gain = 0.3f, Attack = 0f, Release = 0f, VibratoHz = 3f, VibratoDepth = 0.12f });
        // 0.6% above about 262 Hz is some 1.6 Hz, so the two triangles beat about that often per
        // second.
        Add(b, new Voice(Waveform.Triangle, 0f, length, Hz(60) * 1.006f) { Gain = 0.3f, Attack = 0f, Release = 0f });
        Add(b, new Voice(Waveform.Sine, 0f, length, Hz(67)) { Gain = 0.2f, Attack = 0f, Release = 0f, VibratoHz = 3f, VibratoDepth = 0.12f });
        LowPass(b, 2500f);
        return Normalize(b, 0.5f);
    }

    private static float[] Shield(float length)
    {
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Sine, 0f, length, Hz(76)) { Gain = 0.25f, Attack = 0f, Release = 0f, VibratoHz = 2.5f, VibratoDepth = 0.2f });
        Add(b, new Voice(Waveform.Sine, 0f, length, Hz(83) * 1.004f) { Gain = 0.15f, Attack = 0f, Release = 0f, VibratoHz = 3.1f, VibratoDepth = 0.2f });
        Add(b, new Voice(Waveform.Triangle, 0f, length, Hz(64)) { Gain = 0.2f, Attack = 0f, Release = 0f });
        // Filtered apart from the tones, which lie far below 6000 Hz and would be lost in the
        // high-pass.
        var air = Buffer(length);
        Add(air, new Voice(Waveform.Noise, 0f, length, 16000f) { Gain = 0.08f, Attack = 0f, Release = 0f, Seed = 211u });
        HighPass(air, 6000f);
        Mix(b, air);
        return Normalize(b, 0.45f);
    }

    private static float[] Tramcar(float length)
    {
        var b = Buffer(length);
        var rumble = Buffer(length);
        Add(rumble, new Voice(Waveform.Noise, 0f, length, 6000f) { Gain = 0.8f, Attack = 0f, Release = 0f, Seed = 221u });
        // Two passes cut the highs more steeply than one; the mix gain of 3 lifts the little that
        // remains.
        LowPass(rumble, 300f);
        LowPass(rumble, 400f);
        Mix(b, rumble, 3f);
        Add(b, new Voice(Waveform.Saw, 0f, length, Hz(31)) { Gain = 0.15f, Attack = 0f, Release = 0f, VibratoHz = 1.5f, VibratoDepth = 0.3f });
        // Clack-clack of the wheels over the rail joints, twice a second.
        for (var t = 0.1f; t < length; t += 0.5f)
            foreach (var offset in new[] { 0f, 0.12f })
            {
                // The 0.5 s spacing divides the 2 s loop evenly, so the clack at 2.1 s folds onto
                // the one at 0.1 s. Another spacing could double the clacks near the seam.
                var click = Buffer(0.05f);
                Add(click, new Voice(Waveform.Noise, 0f, 0.05f, 9000f) { Gain = 0.5f, Attack = 0.001f, Decay = 0.01f, Seed = 222u });
                LowPass(click, 2500f);
                Mix(b, click, 1f, t + offset);
            }
        return Normalize(b, 0.6f);
    }

    private static float[] Train(float length)
    {
        var b = Buffer(length);
        Add(b, new Voice(Waveform.Noise, 0f, length, 10000f) { Gain = 0.8f, Attack = 0f, Release = 0f, Seed = 231u });
        // Filtering comes before the saw is added, so only the noise is dulled.
        LowPass(b, 700f);
        Add(b, new Voice(Waveform.Saw, 0f, length, Hz(28)) { Gain = 0.2f, Attack = 0f, Release = 0f });
        // Eight steps of 0.375 s make the 3 s loop, so the click at 3.05 s folds onto the one at
        // 0.05 s.
        for (var t = 0.05f; t < length; t += 0.375f)
        {
            var click = Buffer(0.06f);
            Add(click, new Voice(Waveform.Noise, 0f, 0.06f, 8000f) { Gain = 0.4f, Attack = 0.001f, Decay = 0.015f, Seed = 232u });
            LowPass(click, 2000f);
            Mix(b, click, 1f, t);
        }
        return Normalize(b, 0.55f);
    }
}
