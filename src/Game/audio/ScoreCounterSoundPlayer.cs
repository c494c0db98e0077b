using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// The rising tick of the game-over count-up. The screen calls <see cref="PlayCoinSound"/> every frame of
/// the count with how far it has come (0..1): a tick every <see cref="stepDelay"/> seconds at pitch
/// 2^<see cref="count"/>, so the ticks climb an octave over the count; <see cref="StopScoreSound"/> ends
/// it with one last tick at pitch 2.
/// </summary>
public sealed class ScoreCounterSoundPlayer
{
    private readonly IAudioChannel _channel;
    private readonly Behaviour _runner;
    private Routine? _ticking;

    public SoundClip? scoreSound;
    public float volume = 0.3f;
    public float stepDelay = 0.0625f;
    public float count;
    public bool playScore;

    internal ScoreCounterSoundPlayer(SoundClip? clip, IAudioChannel channel, Behaviour runner)
    {
        scoreSound = clip;
        _channel = channel;
        _runner = runner;
    }

    public bool IsTicking => _ticking is { IsDone: false };
    public int Ticks { get; private set; }
    public float LastPitch { get; private set; }

    public void PlayCoinSound(float countFactor)
    {
        count = float.IsFinite(countFactor) ? Math.Clamp(countFactor, 0f, 1f) : 0f;
        playScore = true;
        if (!IsTicking) _ticking = _runner.StartRoutine(Tick(), "ScoreCounterTick");
    }

    public void StopScoreSound() => playScore = false;

    private IEnumerator Tick()
    {
        while (playScore)
        {
            Play(MathF.Pow(2f, count));
            yield return Wait.Seconds(stepDelay);
        }
        Play(2f);
    }

    private void Play(float pitch)
    {
        Ticks++;
        LastPitch = pitch;
        if (scoreSound == null) return;
        _channel.SetVolume(volume);
        _channel.SetPitch(pitch);
        _channel.Play(scoreSound, loop: false);
    }
}
