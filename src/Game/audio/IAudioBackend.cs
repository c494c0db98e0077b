namespace Tovrin.Audio;

/// <summary>
/// Where the sound manager's voices end up: the desktop's audio device, or <see cref="SilentAudioBackend"/>
/// when there is none. The backend only plays what it is told; which voice is free, how long a clip lasts
/// and every fade run on the manager's own game-time timers, so the game behaves the same with or
/// without a device. A host puts its backend in its services before the scene is built.
/// </summary>
public interface IAudioBackend
{
    /// <summary>One source: what the manager's voices, hums, jingles and music each own.</summary>
    IAudioChannel CreateChannel(string name);
}

/// <summary>One audio source of a backend.</summary>
public interface IAudioChannel
{
    /// <summary>Starts <paramref name="clip"/> from <paramref name="startAt"/> seconds (replacing what was playing).</summary>
    void Play(SoundClip clip, bool loop, float startAt = 0f);
    void Stop();
    /// <summary>Holds the sound where it is; <see cref="Resume"/> goes on from there.</summary>
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    /// <summary>The low-pass: on, the channel plays its clip's muffled variant (the menu's music).</summary>
    void SetMuffled(bool muffled);
}
