using System.Collections;
using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Powerups;

/// <summary>Double score: for its tier's time the score multiplier doubles; <see cref="ratio"/> is the share of time left.</summary>
public sealed class DoubleScoreAttachment : CharacterAttachment
{
    public static DoubleScoreAttachment? Instance => Scene.Current?.Instance<DoubleScoreAttachment>();

    /// <summary>Remaining share of the power-up, 1 down to 0.</summary>
    public float ratio;
    public ActiveProp? Powerup;
    public ParticleEffect? doubleScoreEffect;

    /// <summary>The score doubles now.</summary>
    public bool doubleScore;

    protected override void Awake() => doubleScoreEffect = PowerupEffectHooks.Child(this, "DoubleScoreEffect");

    public override IEnumerator Run()
    {
        var stats = GameStats.Instance;
        stats.pickedUpPowerups += 1;
        paused = false;
        stop = StopFlag.None;
        Powerup = stats.RegisterPowerup(PropType.doubleMultiplier);
        doubleScoreEffect?.Play();
        doubleScore = true;
        var d = Powerup.timeLeft;
        ratio = 1f;

        while (Powerup.timeLeft > 0f && stop == StopFlag.None)
        {
            ratio = d > 0f ? Powerup.timeLeft / d : 0f;
            yield return null;
            stats.AddPowerupSeconds("doubleScore", Time.deltaTime);
        }

        doubleScore = false;
        ratio = 0f;
        doubleScoreEffect?.Stop();
        if (stop != StopFlag.StopSilently) SoundManager.Instance?.PlaySound(SoundNames.Powerdown);
    }

    public override void Reset() => doubleScore = false;
}
