/*
 * Checks the bytes ToneWave.Create returns for a clip name and length: a WAV header that agrees
 * with its data, a bounded duration, repeatable output for a name, and quiet ends around a louder
 * middle.
 */
using System.Text;

namespace Tovrin.DesktopTests;

public class ToneWaveTests
{
    /// <summary>
    /// Zero length is raised to the minimum, 30 s is cut to the maximum, and NaN gives 0.3 s.
    /// </summary>
    [Theory]
    [InlineData("coin", 0.2f, 0.2f)]
    [InlineData("jump", 0f, ToneWave.MinSeconds)]
    [InlineData("music", 30f, ToneWave.MaxSeconds)]
    [InlineData("odd", float.NaN, 0.3f)]
    public void A_clip_becomes_a_valid_mono_wav_of_bounded_length(string name, float length, float expectedSeconds)
    {
        var wav = ToneWave.Create(name, length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));                      // mono
        Assert.Equal(ToneWave.SampleRate, BitConverter.ToInt32(wav, 24));
        var dataBytes = BitConverter.ToInt32(wav, 40);
        // Samples follow a 44-byte header; the RIFF size checked next leaves out the first 8
        // bytes.
        Assert.Equal(wav.Length - 44, dataBytes);
        Assert.Equal(BitConverter.ToInt32(wav, 4), wav.Length - 8);
        Assert.Equal(expectedSeconds, dataBytes / 2f / ToneWave.SampleRate, 2);
    }

    [Fact]
    public void The_same_name_sounds_the_same_and_different_names_differ()
    {
        Assert.Equal(ToneWave.Create("coin", 0.2f), ToneWave.Create("coin", 0.2f));
        Assert.NotEqual(ToneWave.Create("coin", 0.2f), ToneWave.Create("crash", 0.2f));
    }

    [Fact]
    public void The_tone_starts_and_ends_quietly()
    {
        var wav = ToneWave.Create("beep", 0.2f);
        short Sample(int i) => BitConverter.ToInt16(wav, 44 + i * 2);
        var count = (wav.Length - 44) / 2;
        Assert.Equal(0, Sample(0));
        // Widened to int because Math.Abs throws on the short -32768.
        Assert.True(Math.Abs((int)Sample(count - 1)) < 200);
        // A loud sample somewhere keeps a wholly silent clip from passing.
        Assert.Contains(Enumerable.Range(0, count), i => Math.Abs((int)Sample(i)) > 5000);
    }
}
