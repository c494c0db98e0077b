using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Powerups;
using Tovrin.Run;
namespace Tovrin.Pickups;

/// <summary>
/// Power-up pickups on the track. Taking one counts it in the run statistics; its effect (magnet, ×2,
/// shield, jetpack, ...) is started by the scene's <see cref="IPowerupEffects"/>, and a kind whose
/// effect does not start is scored by its pickup. Keys and mystery boxes go to the scene's
/// <see cref="IRunRewards"/>.
/// </summary>
public abstract class PowerupPickup : IPickup
{
    protected static GameStats Stats => GameStats.Instance;

    protected IPowerupEffects Effects => Collaborators.Require<IPowerupEffects>(this);
    protected IRunRewards Rewards => Collaborators.Require<IRunRewards>(this);

    /// <summary>Starts the kind's effect, or scores the pickup when no effect starts.</summary>
    protected void StartOrScore(PropType kind)
    {
        if (!Effects.TryStart(kind)) Stats.AddScoreForPickup(kind);
    }

    public override void NotifyPickup(PickupParticles? particles)
    {
        if (!canPickup) return;
        Take(particles);
    }

    /// <summary>The kind's own effect, then the base hide; only called while collectable.</summary>
    protected abstract void Take(PickupParticles? particles);

    /// <summary>What taking it sounds like.</summary>
    protected virtual string PickupSound => SoundNames.PowerupPickup;

    protected void Finish(PickupParticles? particles)
    {
        particles?.PlayPowerupEffect(PickupSound);
        base.NotifyPickup(particles);
    }
}

public sealed class CoinMagnetPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.coinMagnetsPickups += 1;
        StartOrScore(PropType.coinmagnet);
        Finish(particles);
    }
}

public sealed class DoubleScoreMultiplierPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.doubleMultiplierPickups += 1;
        // Double score needs nothing drawn: without an effect of its own it runs on the run's timer
        // (registering scores the pickup as before).
        if (!Effects.TryStart(PropType.doubleMultiplier)) Stats.RegisterPowerup(PropType.doubleMultiplier);
        Finish(particles);
    }
}

public sealed class ShieldPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.shieldPickups += 1;
        StartOrScore(PropType.shield);
        Finish(particles);
    }
}

public sealed class FlypackPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        // A real flight counts itself; without one the pickup is still counted and scored.
        if (!Effects.TryStart(PropType.flypack))
        {
            Stats.flypackPickups += 1;
            Stats.AddScoreForPickup(PropType.flypack);
        }
        Finish(particles);
    }
}

public sealed class SpringJumpPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        // During a flight it stays where it is, still collectable.
        if (GameObject.Scene?.Instance<Game>() is { IsInFlypackMode: true }) return;
        Effects.TryStart(PropType.springJump);
        Finish(particles);
    }
}

public sealed class SuperShoesPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.superShoesPickups += 1;
        Effects.TryStart(PropType.supershoes);
        Finish(particles);
    }
}

/// <summary>A key.</summary>
public sealed class GemPickup : PowerupPickup
{
    protected override string PickupSound => SoundNames.Key;

    protected override void Take(PickupParticles? particles)
    {
        Stats.saveMeSymbolPickup += 1;
        Rewards.AddKey();
        Finish(particles);
    }
}

/// <summary>A mystery box, opened after the run.</summary>
public sealed class ChestPickup : PowerupPickup
{
    protected override string PickupSound => SoundNames.MysteryBox;

    protected override void Take(PickupParticles? particles)
    {
        Stats.chestPickups += 1;
        Rewards.QueueMysteryBox();
        Finish(particles);
        Stats.AddScoreForPickup(PropType.chest);
    }
}

public sealed class PickupSuperChest : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.superChestPickups += 1;
        Rewards.QueueSuperMysteryBox();
        Finish(particles);
    }
}
