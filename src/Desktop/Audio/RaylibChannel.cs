/*
 * Plays one clip at a time: Play stops the current one, picks an alias or streams, and applies the
 * stored volume and pitch. The backend supplies the clip data and calls Update each frame, which
 * moves the muffle fade and refills the streams. Aliases and streams are cached by clip name and
 * outlive Stop; only Unload releases them.
 */
using Tovrin.Audio;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.Audio;

/// <summary>
/// One source on the raylib device. A short clip plays through this channel's alias of the clip's sound;
/// a looping one through a stream. A clip with a muffled variant (the music) plays both streams side by
/// side from the same point, and the low-pass is a quick crossfade between them, so switching it never
/// loses the beat.
/// </summary>
internal sealed class RaylibChannel(RaylibAudioBackend backend, string name) : IAudioChannel
{
    private const float MuffleFadeSeconds = 0.25f;

    private readonly Dictionary<string, Rl.Sound> _aliases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rl.Music> _streams = new(StringComparer.Ordinal);
    private Rl.Sound? _sound;
    private Rl.Music? _clear;
    private Rl.Music? _muffled;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _muffle;
    private float _muffleMix;
    private bool _streaming;

    public string Name { get; } = name;

    public void Play(SoundClip clip, bool loop, float startAt = 0f)
    {
        StopCurrent();
        if (loop || clip.Loop)
        {
            _clear = StreamFor(clip);
            var muffledClip = SoundBank.Find(clip.Name + "_muffled");
            _muffled = muffledClip != null ? StreamFor(muffledClip) : null;
            // Starts at the fade's end point, so music begun while muffled is muffled at once
            // instead of fading over.
            _muffleMix = _muffle && _muffled != null ? 1f : 0f;
            foreach (var music in Streams())
            {
                PlayMusicStream(music);
                if (startAt > 0f) SeekMusicStream(music, startAt);
            }
            _streaming = true;
        }
        else
        {
            _sound = AliasFor(clip);
            if (_sound is { } sound) PlaySound(sound);
        }
        // A cached alias or stream may still carry the levels of its last play, so the current
        // ones are set again.
        Apply();
    }

    public void Stop() => StopCurrent();

    public void Pause()
    {
        if (_sound is { } sound) PauseSound(sound);
        foreach (var music in Streams()) PauseMusicStream(music);
        // Update now returns early, so a half-done muffle fade also waits for Resume.
        _streaming = false;
    }

    public void Resume()
    {
        if (_sound is { } sound) ResumeSound(sound);
        foreach (var music in Streams()) ResumeMusicStream(music);
        _streaming = _clear != null;
    }

    public void SetVolume(float volume)
    {
        // NaN or infinity gives silence; 1.5 becomes 1.
        _volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Apply();
    }

    public void SetPitch(float pitch)
    {
        // Non-finite values and those up to 0.01 fall back to normal speed; 6 becomes 4.
        _pitch = float.IsFinite(pitch) && pitch > 0.01f ? Math.Min(pitch, 4f) : 1f;
        Apply();
    }

    /// <summary>
    /// Only stores the wish; Update moves the mix towards it, and a clip without a muffled variant
    /// stays clear.
    /// </summary>
    public void SetMuffled(bool muffled) => _muffle = muffled;

    public void Update(float dt)
    {
        if (!_streaming) return;
        var target = _muffle && _muffled != null ? 1f : 0f;
        if (_muffleMix != target)
        {
            // A full fade takes 0.25 s: at dt 0.05 each step is 0.2, so five updates.
            var step = dt / MuffleFadeSeconds;
            _muffleMix = target > _muffleMix ? MathF.Min(_muffleMix + step, target) : MathF.Max(_muffleMix - step, target);
            Apply();
        }
        foreach (var music in Streams()) UpdateMusicStream(music);
    }

    /// <summary>
    /// Must run before the backend unloads its sounds and frees the WAV memory, which the aliases
    /// and streams still use.
    /// </summary>
    public void Unload()
    {
        StopCurrent();
        foreach (var alias in _aliases.Values) UnloadSoundAlias(alias);
        foreach (var music in _streams.Values) UnloadMusicStream(music);
        _aliases.Clear();
        _streams.Clear();
    }

    private IEnumerable<Rl.Music> Streams()
    {
        if (_clear is { } clear) yield return clear;
        if (_muffled is { } muffled) yield return muffled;
    }

    private void Apply()
    {
        if (_sound is { } sound)
        {
            SetSoundVolume(sound, _volume);
            SetSoundPitch(sound, _pitch);
        }
        if (_clear is { } clear)
        {
            // Equal-power crossfade between the clear and the muffled stream.
            SetMusicVolume(clear, _volume * MathF.Cos(_muffleMix * MathF.PI / 2f));
            SetMusicPitch(clear, _pitch);
        }
        if (_muffled is { } muffled)
        {
            // At mix 0.5 both streams play at about 0.71 of the volume; at mix 0 this one is
            // silent but keeps running in step.
            SetMusicVolume(muffled, _volume * MathF.Sin(_muffleMix * MathF.PI / 2f));
            SetMusicPitch(muffled, _pitch);
        }
    }

    private void StopCurrent()
    {
        if (_sound is { } sound) StopSound(sound);
        foreach (var music in Streams()) StopMusicStream(music);
        _sound = null;
        // Cleared only after the loop above, because Streams reads these fields as it is
        // enumerated.
        _clear = _muffled = null;
        _streaming = false;
    }

    private Rl.Sound? AliasFor(SoundClip clip)
    {
        if (_aliases.TryGetValue(clip.Name, out var alias)) return alias;
        // A failure is not cached here, so the next Play asks the backend again.
        if (backend.Sound(clip) is not { } sound) return null;
        alias = LoadSoundAlias(sound);
        _aliases[clip.Name] = alias;
        return alias;
    }

    private Rl.Music? StreamFor(SoundClip clip)
    {
        if (_streams.TryGetValue(clip.Name, out var music)) return music;
        if (backend.Stream(clip) is not { } made) return null;
        _streams[clip.Name] = made;
        return made;
    }
}
