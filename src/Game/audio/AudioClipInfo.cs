namespace Tovrin.Audio;

/// <summary>How a sound fades with distance; the desktop plays everything as plain stereo and ignores it.</summary>
public enum Rolloff { Logarithmic = 0, Linear = 1, Custom = 2 }

/// <summary>One configurable sound effect: its clip and the ranges its volume and pitch are drawn from on each play.</summary>
public sealed class AudioClipInfo
{
    public AudioClipInfo(SoundClip? clip) { Clip = clip; }

    /// <summary>The clip of this name from the bank (none when the bank has no such sound).</summary>
    public static AudioClipInfo Named(string name) => new(SoundBank.Find(name));

    /// <summary>The clip of this name with its usual volume and pitch ranges (<see cref="SoundLevels"/>).</summary>
    public static AudioClipInfo Leveled(string name)
    {
        var (minVolume, maxVolume, minPitch, maxPitch) = SoundLevels.For(name);
        return new AudioClipInfo(SoundBank.Find(name)) { minVolume = minVolume, maxVolume = maxVolume, minPitch = minPitch, maxPitch = maxPitch };
    }

    public SoundClip? Clip { get; set; }
    public float minPitch = 0.8f;
    public float maxPitch = 1.1f;
    public float minVolume = 0.5f;
    public float maxVolume = 0.7f;
    public Rolloff Rollof = Rolloff.Linear;
}
