using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// The music: one looping source through a low-pass. It starts muffled at the menu volume; <see cref="Play"/>
/// (a run begins) opens the filter and, from the second run on, starts the tune from its first sample;
/// <see cref="Stop"/> (back to the menu) muffles it again. <see cref="MusicFader"/> ducks it under a jingle.
/// </summary>
public sealed class IngameLoop : SoundLoop
{
    private readonly IAudioChannel _channel;
    private readonly Behaviour _runner;
    private readonly Action<string> _note;
    private Routine? _fader;

    public SoundClip? bgclip;
    public float menuMusicVolume = 0.3f;
    public float ingameMusicVolume = 0.3f;
    public float fadeDownTime = 0.5f;
    public bool hasPlayedIntro;
    public float musicVolume;

    public const string RunMode = "music_run", MenuMode = "music_menu";

    internal IngameLoop(SoundClip? clip, IAudioChannel channel, Behaviour runner, Action<string>? note = null)
    {
        _note = note ?? (_ => { });
        bgclip = clip;
        _channel = channel;
        _runner = runner;
        musicVolume = menuMusicVolume;
        UpdateBackgroundMusic();
        IsMuffled = true;
        _channel.SetMuffled(true);
        if (bgclip != null) _channel.Play(bgclip, loop: true);
        Restarts = 0;
    }

    /// <summary>True while the low-pass is on (the menu).</summary>
    public bool IsMuffled { get; private set; }
    /// <summary>How often the tune went back to its first sample (every run after the first).</summary>
    public int Restarts { get; private set; }
    public bool IsFading => _fader is { IsDone: false };

    public void Play()
    {
        if (hasPlayedIntro)
        {
            if (bgclip != null) _channel.Play(bgclip, loop: true);
            Restarts++;
        }
        else hasPlayedIntro = true;
        _note(RunMode);
        IsMuffled = false;
        _channel.SetMuffled(false);
        musicVolume = ingameMusicVolume;
        UpdateBackgroundMusic();
    }

    public void Stop()
    {
        if (!hasPlayedIntro) return;
        if (!IsMuffled) _note(MenuMode);
        IsMuffled = true;
        _channel.SetMuffled(true);
        musicVolume = menuMusicVolume;
        UpdateBackgroundMusic();
    }

    public void UpdateBackgroundMusic() => _channel.SetVolume(musicVolume);

    /// <summary>Stops the tune on its source (its manager is going).</summary>
    internal void Silence() => _channel.Stop();

    /// <summary>Runs <see cref="MusicFader"/>; a fader still running is replaced, so two never fight over the volume.</summary>
    public void StartFader(float fadeupTime, float pauseTime)
    {
        _runner.StopRoutine(_fader);
        _fader = _runner.StartRoutine(MusicFader(fadeupTime, pauseTime), "MusicFader");
    }

    /// <summary>Down to silence over <see cref="fadeDownTime"/>, silence for <paramref name="pauseTime"/>, up to the run volume over <paramref name="fadeupTime"/>.</summary>
    public IEnumerator MusicFader(float fadeupTime, float pauseTime)
    {
        var start = musicVolume;
        var factor = 0f;
        while (factor < 1f)
        {
            musicVolume = SmoothStep(start, 0f, factor);
            UpdateBackgroundMusic();
            factor += fadeDownTime > 0f ? Time.deltaTime / fadeDownTime : 1f;
            yield return null;
        }
        musicVolume = 0f;
        UpdateBackgroundMusic();
        yield return Wait.Seconds(pauseTime);
        factor = 0f;
        while (factor < 1f)
        {
            factor += fadeupTime > 0f ? Time.deltaTime / fadeupTime : 1f;
            musicVolume = SmoothStep(0f, ingameMusicVolume, factor);
            UpdateBackgroundMusic();
            yield return null;
        }
        musicVolume = ingameMusicVolume;
        UpdateBackgroundMusic();
    }

    /// <summary>a + (b − a)·(3u² − 2u³) with u clamped to [0, 1].</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        var u = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * (3f * u * u - 2f * u * u * u);
    }
}
