using System.Collections;
using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Powerups;

/// <summary>
/// The shield: a bubble round the runner that takes one hit. It lasts its tier's time; a hit it absorbs
/// asks it to stop, and it bursts. A death with the shield up ends it silently. It holds still while
/// the jetpack flies.
/// </summary>
public sealed class Shield : CharacterAttachment
{
    public static Shield? Instance => Scene.Current?.Instance<Shield>();

    public bool isActive;
    public bool IsActive => isActive;
    public ActiveProp? powerup;
    /// <summary>Played when the shield goes up, and when it bursts.</summary>
    public ParticleEffect? shieldEffect, crashEffect;

    /// <summary>Times the shield burst (ended by time or by a hit, not silently).</summary>
    public int Bursts { get; private set; }

    protected override void Awake()
    {
        shieldEffect = PowerupEffectHooks.Child(this, "ShieldEffect");
        crashEffect = PowerupEffectHooks.Child(this, "ShieldCrashEffect");
    }

    public override IEnumerator Run()
    {
        var stats = GameStats.Instance;
        stats.pickedUpPowerups += 1;
        powerup = stats.RegisterPowerup(PropType.shield);
        Character.Instance?.StopStumble();
        shieldEffect?.Play();
        SoundManager.Instance?.PlayHum(LoopType.shield);
        paused = false;
        isActive = true;
        stop = StopFlag.None;

        while (powerup.timeLeft > 0f && stop == StopFlag.None)
        {
            yield return null;
            stats.AddPowerupSeconds("shield", Time.deltaTime);
        }

        isActive = false;
        stats.RemoveShieldPowerup();
        SoundManager.Instance?.StopHum(LoopType.shield);
        if (stop != StopFlag.StopSilently)
        {
            Bursts++;
            crashEffect?.Play();
            SoundManager.Instance?.PlaySound(SoundNames.ShieldBurst);
        }
    }

    public override void Reset() => isActive = false;
    public override bool ShouldPauseInFlypack => true;
}
