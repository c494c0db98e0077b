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

/// <summary>A sound by name; the host makes the actual samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 0.5f) { Name = name; Length = length; }
    public string Name { get; }
    public float Length { get; }
}

/// <summary>Plays clips. Headless it only records; the desktop host turns requests into sound.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public float StartedAt { get; private set; }
    /// <summary>Low-pass cut-off in Hz; 22000 is fully open.</summary>
    public float LowPassCutoff { get; set; } = 22000f;

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        StartedAt = Time.unscaledTime;
        AudioOutput.Request(new AudioRequest(this, Clip, Volume, Pitch, Loop));
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioOutput.Request(new AudioRequest(this, clip, Volume * volumeScale, Pitch, false));

    public void Stop()
    {
        IsPlaying = false;
        AudioOutput.StopAll(this);
    }

    protected internal override void Update()
    {
        if (IsPlaying && !Loop && Clip != null && Time.unscaledTime - StartedAt >= Clip.Length / MathF.Max(Pitch, 0.01f))
            IsPlaying = false;
    }
}

public readonly record struct AudioRequest(AudioSource Source, AudioClip Clip, float Volume, float Pitch, bool Loop);

/// <summary>A host's sound output (the desktop's tone player).</summary>
public interface IAudioDevice
{
    void Play(AudioRequest request);
    void Stop(AudioSource source);
}

/// <summary>
/// Where sound requests go: each host records its recent requests (headless runs and tests read them)
/// and hands them to its audio device when it has one.
/// </summary>
public static class AudioOutput
{
    private sealed class HostAudio
    {
        public readonly List<AudioRequest> Recent = new();
        public float MasterVolume = 1f;
        public IAudioDevice? Device;
    }

    private static HostAudio S => HostContext.Current.Services.GetOrAdd<HostAudio>();

    /// <summary>The master volume (0 mutes everything); the sound setting drives it.</summary>
    public static float MasterVolume
    {
        get => S.MasterVolume;
        set => S.MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The host's audio device; null when there is none (headless, no sound card).</summary>
    public static IAudioDevice? Device
    {
        get => S.Device;
        set => S.Device = value;
    }

    public static IReadOnlyList<AudioRequest> RecentRequests => S.Recent;

    public static void Request(AudioRequest request)
    {
        var audio = S;
        if (audio.Recent.Count > 256) audio.Recent.RemoveAt(0);
        audio.Recent.Add(request);
        audio.Device?.Play(request);
    }

    public static void StopAll(AudioSource source) => S.Device?.Stop(source);

    public static void ClearRecent() => S.Recent.Clear();
}
