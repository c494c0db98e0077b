using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// The backend without a device: it keeps what each channel was told (clip, volume, pitch, playing,
/// muffled) and makes no sound. Headless runs, tests and machines without a sound card use it; the
/// game's timing rules are the manager's own and do not change.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest starts <see cref="Played"/> keeps.</summary>
    public const int PlayedKept = 512;

    private readonly List<SilentChannel> _channels = new();
    private readonly List<string> _played = new();

    /// <param name="reason">Why there is no sound; said once in the log.</param>
    public SilentAudioBackend(string reason)
    {
        Reason = reason;
        Log.Info("Sound is silent: " + reason + ".");
    }

    public string Reason { get; }
    public IReadOnlyList<SilentChannel> Channels => _channels;

    /// <summary>The clips started on any channel, oldest first (the latest <see cref="PlayedKept"/>).</summary>
    public IReadOnlyList<string> Played => _played;

    private void Started(SoundClip clip)
    {
        if (_played.Count >= PlayedKept) _played.RemoveAt(0);
        _played.Add(clip.Name);
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new SilentChannel(name, Started);
        _channels.Add(channel);
        return channel;
    }

    /// <summary>The backend the host runs with; a silent one (said once) when the host has none.</summary>
    public static IAudioBackend ForHost(string reason)
    {
        var services = HostContext.Current.Services;
        return services.Find<IAudioBackend>() ?? services.Register<IAudioBackend>(new SilentAudioBackend(reason));
    }
}

/// <summary>One channel of <see cref="SilentAudioBackend"/>: the state a device would have.</summary>
public sealed class SilentChannel(string name, Action<SoundClip>? started = null) : IAudioChannel
{
    public string Name { get; } = name;
    public SoundClip? Clip { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool Loop { get; private set; }
    public float Volume { get; private set; } = 1f;
    public float Pitch { get; private set; } = 1f;
    public bool Muffled { get; private set; }
    public float StartedAt { get; private set; }
    /// <summary>How many times a clip was started on this channel.</summary>
    public int Plays { get; private set; }
    /// <summary>How many times the channel was told to stop.</summary>
    public int Stops { get; private set; }

    public void Play(SoundClip clip, bool loop, float startAt = 0f)
    {
        Clip = clip;
        Loop = loop;
        StartedAt = startAt;
        IsPlaying = true;
        IsPaused = false;
        Plays++;
        started?.Invoke(clip);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Stops++;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void Resume() => IsPaused = false;
    public void SetVolume(float volume) => Volume = volume;
    public void SetPitch(float pitch) => Pitch = pitch;
    public void SetMuffled(bool muffled) => Muffled = muffled;
}
