namespace Tovrin.Engine;

/// <summary>A particle effect; the host draws a simple burst while it plays.</summary>
public sealed class ParticleEffect : Behaviour
{
    public bool IsPlaying { get; private set; }
    public float PlayedAt { get; private set; }
    public Color Tint { get; set; } = Color.White;
    public int PlayCount { get; private set; }

    public void Play() { IsPlaying = true; PlayedAt = Time.time; PlayCount++; }
    public void Stop() => IsPlaying = false;
}

/// <summary>
/// The host's sound output as far as the engine knows it: the master volume (0 mutes everything), which
/// the sound setting drives. The game's sound manager and the host's audio device do the rest.
/// </summary>
public static class AudioOutput
{
    private sealed class HostAudio
    {
        public float MasterVolume = 1f;
    }

    private static HostAudio S => HostContext.Current.Services.GetOrAdd<HostAudio>();

    public static float MasterVolume
    {
        get => S.MasterVolume;
        set => S.MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
