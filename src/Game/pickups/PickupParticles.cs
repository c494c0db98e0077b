using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>The runner's pickup effects: a short burst for a coin, a bigger one for a power-up.</summary>
public sealed class PickupParticles : Behaviour
{
    public ParticleEffect? coinEffect;
    public ParticleEffect? powerupEffect;

    public int CoinEffectsPlayed { get; private set; }
    public int PowerupEffectsPlayed { get; private set; }

    public void PlayCoinEffect()
    {
        CoinEffectsPlayed++;
        coinEffect?.Play();
    }

    public void PlayPowerupEffect()
    {
        PowerupEffectsPlayed++;
        powerupEffect?.Play();
    }
}
