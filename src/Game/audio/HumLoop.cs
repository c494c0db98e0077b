using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// A steady looping sound (jetpack, magnet, shield, tramcar): its own looping source, not playing at
/// first; each <see cref="Play"/> draws a new pitch in [0.8, 1.1]; <see cref="Stop"/> stops it only if it plays.
/// </summary>
public sealed class HumLoop : SoundLoop
{
    private readonly IAudioChannel _channel;
    private readonly Rng _random;
    private readonly Action<string>? _note;

    internal HumLoop(string name, LoopType type, SoundClip? clip, float volume, IAudioChannel channel, Rng random, Action<string>? note = null)
    {
        _note = note;
        Name = name;
        Type = type;
        Clip = clip;
        Volume = volume;
        _channel = channel;
        _random = random;
        _channel.SetVolume(volume);
    }

    public string Name { get; }
    public LoopType Type { get; }
    public SoundClip? Clip { get; }
    public float Volume { get; }
    public float minPitch = 0.8f;
    public float maxPitch = 1.1f;
    public bool IsPlaying { get; private set; }
    public float Pitch { get; private set; } = 1f;

    public void Play()
    {
        if (Clip == null) return;
        Pitch = _random.Range(minPitch, maxPitch);
        _channel.SetPitch(Pitch);
        _channel.SetVolume(Volume);
        _channel.Play(Clip, loop: true);
        if (!IsPlaying) _note?.Invoke(Clip.Name);
        IsPlaying = true;
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        _channel.Stop();
        IsPlaying = false;
    }
}
