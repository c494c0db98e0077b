using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// A sound source of its own for an object in the world (a moving train's pass-by roar): one channel,
/// one clip, a volume and pitch, and a distance scale the owner sets as it comes and goes. The desktop
/// plays everything as plain stereo, so nearness is this scale rather than a 3D roll-off.
/// </summary>
public sealed class SoundSource
{
    private readonly IAudioChannel _channel;
    private float _volume = 1f;
    private float _scale = 1f;

    private SoundSource(IAudioChannel channel, SoundClip? clip, bool loop)
    {
        _channel = channel;
        Clip = clip;
        Loop = loop;
    }

    /// <summary>A source on the host's backend for the clip of this name (none, and a warning, for an unknown name).</summary>
    public static SoundSource Create(string clipName, bool loop)
    {
        var clip = SoundBank.Find(clipName);
        if (clip == null) Log.Warning("There is no sound named '" + clipName + "'.");
        return new SoundSource(SilentAudioBackend.ForHost("no audio device in this host").CreateChannel(clipName), clip, loop);
    }

    public SoundClip? Clip { get; }
    public bool Loop { get; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public IAudioChannel Channel => _channel;

    public float Volume
    {
        get => _volume;
        set { _volume = Clamp01(value); Apply(); }
    }

    public float Pitch { get; private set; } = 1f;

    /// <summary>0..1: how near the source is; the volume heard is <see cref="Volume"/> times this.</summary>
    public float DistanceScale
    {
        get => _scale;
        set { _scale = Clamp01(value); Apply(); }
    }

    public void SetPitch(float pitch)
    {
        Pitch = float.IsFinite(pitch) && pitch > 0.01f ? pitch : 1f;
        _channel.SetPitch(Pitch);
    }

    /// <summary>Starts the clip from <paramref name="startAt"/> seconds (a train joins its roar anywhere).</summary>
    public void Play(float startAt = 0f)
    {
        if (Clip == null) return;
        IsPlaying = true;
        IsPaused = false;
        Apply();
        _channel.Play(Clip, Loop, Math.Clamp(startAt, 0f, Clip.Length));
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused) return;
        IsPlaying = IsPaused = false;
        _channel.Stop();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _channel.Pause();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        _channel.Resume();
    }

    private void Apply() => _channel.SetVolume(_volume * _scale);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
