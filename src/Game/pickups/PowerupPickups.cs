using Tovrin.Run;
using Tovrin.Common;
namespace Tovrin.Pickups;

/// <summary>
/// Power-up pickups on the track. Taking one counts it in the run statistics and scores it; the
/// timed effects themselves (magnet, ×2, shield, jetpack) are started by their attachments once
/// those exist — until then <see cref="PowerupHooks"/> has nobody listening and nothing starts.
/// </summary>
public abstract class PowerupPickup : IPickup
{
    protected static GameStats Stats => GameStats.Instance;

    public override void NotifyPickup(PickupParticles? particles)
    {
        if (!canPickup) return;
        Take(particles);
    }

    /// <summary>The kind's own effect, then the base hide; only called while collectable.</summary>
    protected abstract void Take(PickupParticles? particles);

    protected void Finish(PickupParticles? particles)
    {
        particles?.PlayPowerupEffect();
        base.NotifyPickup(particles);
    }
}

/// <summary>Where the power-up effects plug in; unset hooks mean the effect is not in the game yet.</summary>
public static class PowerupHooks
{
    public static Action? StartCoinMagnet;
    public static Action? StartDoubleScore;
    public static Action? StartShield;
    /// <summary>Starts a jetpack flight; returns false when no flight could start.</summary>
    public static Func<bool>? StartFlypack;
    public static Func<bool>? IsFlypackFlying;
    public static Action? AddKey;
    public static Action? QueueMysteryBox;
    public static Action? QueueSuperMysteryBox;

    /// <summary>Starts a timed power-up, or just scores it when its effect does not exist yet.</summary>
    internal static void StartOrScore(Action? start, PropType type)
    {
        if (start != null) start();
        else GameStats.Instance.AddScoreForPickup(type);
    }
}

public sealed class CoinMagnetPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.coinMagnetsPickups += 1;
        PowerupHooks.StartOrScore(PowerupHooks.StartCoinMagnet, PropType.coinmagnet);
        Finish(particles);
    }
}

public sealed class DoubleScoreMultiplierPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.doubleMultiplierPickups += 1;
        PowerupHooks.StartOrScore(PowerupHooks.StartDoubleScore, PropType.doubleMultiplier);
        Finish(particles);
    }
}

public sealed class ShieldPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.shieldPickups += 1;
        PowerupHooks.StartOrScore(PowerupHooks.StartShield, PropType.shield);
        Finish(particles);
    }
}

public sealed class FlypackPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        // A real flight counts itself; without one the pickup is still counted and scored.
        if (PowerupHooks.StartFlypack?.Invoke() != true)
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
        if (PowerupHooks.IsFlypackFlying?.Invoke() == true) return;
        Finish(particles);
    }
}

public sealed class SuperShoesPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.superShoesPickups += 1;
        Finish(particles);
    }
}

/// <summary>A key.</summary>
public sealed class GemPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.saveMeSymbolPickup += 1;
        PowerupHooks.AddKey?.Invoke();
        Finish(particles);
    }
}

/// <summary>A mystery box, opened after the run.</summary>
public sealed class ChestPickup : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.chestPickups += 1;
        PowerupHooks.QueueMysteryBox?.Invoke();
        Finish(particles);
        Stats.AddScoreForPickup(PropType.chest);
    }
}

public sealed class PickupSuperChest : PowerupPickup
{
    protected override void Take(PickupParticles? particles)
    {
        Stats.superChestPickups += 1;
        PowerupHooks.QueueSuperMysteryBox?.Invoke();
        Finish(particles);
    }
}
