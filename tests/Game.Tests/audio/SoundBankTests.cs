/*
 * Renders the sound bank's clips and checks the samples themselves: level, ends, loop seams,
 * musical structure and the WAV encoding. ClipNames feeds every clip in the bank to the first two
 * theories, so a clip added to SoundBank.Clips is tested without a change here. The remaining
 * tests take chosen clips or hand-made samples and compare numbers worked out on the spot. They
 * share no fields and depend on no order.
 */
using Tovrin.Audio;

namespace Tovrin.GameTests.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var clip in SoundBank.Clips) data.Add(clip.Name);
        return data;
    }

    /// <summary>
    /// An empty array gives 0/0, which is NaN, and NaN fails a greater-than check, so a window past
    /// the end of the music cannot pass as loud.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_renders_exactly_its_length_audible_and_below_clipping(string name)
    {
        var clip = SoundBank.Find(name)!;
        var samples = SoundBank.Render(name)!;
        Assert.Equal(SoundBank.SampleCount(clip.Length), samples.Length);
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.95f); // headroom for several at once
        Assert.True(Rms(samples) > 0.02f, $"{name} is nearly silent");
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        if (!clip.Loop)
        {
            // A one-shot fades in and out: no click at either end.
            Assert.True(MathF.Abs(samples[0]) < 0.05f, $"{name} starts with a click");
            Assert.True(MathF.Abs(samples[^1]) < 0.05f, $"{name} ends with a click");
        }
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void A_loop_flows_from_its_last_sample_into_its_first(string name)
    {
        var clip = SoundBank.Find(name)!;
        // One-shots come through the same data and pass here without being rendered.
        if (!clip.Loop) return;
        var s = SoundBank.Render(name)!;
        // The step across the seam is no bigger than the steps the sound takes anyway.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).OrderBy(x => x).ToList();
        // Taking the 99.9th percentile rather than the maximum keeps a few sharp attacks from
        // excusing a click at the seam: of 9,999 sorted steps it picks index 9,989, leaving nine
        // above it.
        var usual = steps[(int)(steps.Count * 0.999)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, $"{name}: a seam of {MathF.Abs(s[0] - s[^1])} against {usual}");
    }

    [Fact]
    public void Rendering_is_deterministic_and_every_clip_sounds_different()
    {
        Assert.Equal(SoundBank.Render(SoundNames.Coin), SoundBank.Render(SoundNames.Coin));
        var rendered = SoundBank.Clips.Where(c => !c.Name.StartsWith("music", StringComparison.Ordinal))
            .Select(c => (c.Name, Samples: SoundBank.Render(c.Name)!)).ToList();
        // The ordinal comparison visits each pair once and skips a clip against itself; clips of
        // unequal length differ already.
        foreach (var a in rendered)
            foreach (var b in rendered)
                if (string.CompareOrdinal(a.Name, b.Name) < 0 && a.Samples.Length == b.Samples.Length)
                    Assert.False(a.Samples.SequenceEqual(b.Samples), $"{a.Name} and {b.Name} are the same sound");
    }

    [Fact]
    public void The_music_is_whole_bars_and_its_menu_variant_is_the_same_tune_through_a_low_pass()
    {
        var bars = MusicScore.Length / (4 * MusicScore.Beat);
        Assert.Equal(MusicScore.Bars, bars, 3);
        var clear = SoundBank.Render(SoundNames.Music)!;
        var muffled = SoundBank.Render(SoundNames.MusicMuffled)!;
        Assert.Equal(clear.Length, muffled.Length);
        // Brightness: how much the signal moves from sample to sample, against its level.
        static float Brightness(float[] s) => Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1])) / s.Average(MathF.Abs);
        // Turning the volume down cannot pass this: halving every sample halves both averages and
        // leaves the ratio as it was.
        Assert.True(Brightness(muffled) < Brightness(clear) * 0.5f, $"{Brightness(muffled)} vs {Brightness(clear)}");
    }

    [Fact]
    public void The_music_has_a_beat_louder_on_the_beats_than_between_them()
    {
        var s = SoundBank.Render(SoundNames.Music)!;
        var beat = MusicScore.Beat * Tovrin.Audio.Synth.Rate;
        // 441 samples make 20 ms at 22,050 a second; the count is fixed and does not follow
        // Synth.Rate.
        float Window(float at) => Rms(s.Skip((int)at).Take(441).ToArray()); // 20 ms
        var on = Enumerable.Range(0, 32).Average(b => Window(b * beat));
        var off = Enumerable.Range(0, 32).Average(b => Window(b * beat + beat * 0.375f));
        Assert.True(on > off * 1.5f, $"on the beat {on}, between {off}");
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C5", 72)]
    [InlineData("C#6", 85)]
    [InlineData("g5", 79)]
    [InlineData("-", -1)]
    [InlineData(".", -1)]
    [InlineData("H5", -1)]
    [InlineData("Ax", -1)]
    public void Note_names_of_the_score_read_as_note_numbers(string name, int expected)
    {
        // Twelve numbers make an octave: C5 is 72, so C#6 is 72 + 12 + 1 = 85. A lower-case letter
        // is accepted, and text that is not a note with an octave gives -1.
        Assert.Equal(expected, MusicScore.NoteNumber(name));
    }

    [Fact]
    public void An_unknown_name_has_no_clip_and_renders_nothing()
    {
        Assert.Null(SoundBank.Find("trianPassClip"));
        Assert.Null(SoundBank.Find(null));
        Assert.Null(SoundBank.Render("nope"));
    }

    [Fact]
    public void A_wav_file_holds_16_bit_mono_pcm_of_the_samples()
    {
        var wav = WavFile.Encode(new[] { 0f, 1f, -1f, 0.5f, 2f, float.NaN });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22)); // mono
        Assert.Equal(Tovrin.Audio.Synth.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(12, BitConverter.ToInt32(wav, 40));
        // The RIFF size leaves out the first 8 bytes: 44 of header plus 12 of data make 56, stored
        // as 48.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        short At(int i) => BitConverter.ToInt16(wav, 44 + 2 * i);
        // Full scale is 32767 on both sides, so -1 gives -32767. 0.5 gives 16383.5, rounded to
        // 16384; 2 is clamped to full scale and NaN becomes silence.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue, 0 }, Enumerable.Range(0, 6).Select(At));
    }

    [Fact]
    public void Export_writes_every_clip_as_a_wav_file()
    {
        using var folder = new TempFolder("sounds");
        var target = Path.Combine(folder.Path, "out");
        Assert.Equal(SoundBank.Clips.Count(), SoundExport.WriteAll(target));
        foreach (var clip in SoundBank.Clips)
        {
            var bytes = File.ReadAllBytes(Path.Combine(target, clip.Name + ".wav"));
            Assert.Equal(44 + 2 * SoundBank.SampleCount(clip.Length), bytes.Length);
        }
    }
}
