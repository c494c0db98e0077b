using Tovrin.Audio;
using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>The runner's pickup effects: a short burst and a blip for a coin, a bigger burst and its own sound for a power-up.</summary>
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
        SoundManager.Instance?.PlayCoin();
    }

    public void PlayPowerupEffect(string sound = SoundNames.PowerupPickup)
    {
        PowerupEffectsPlayed++;
        powerupEffect?.Play();
        SoundManager.Instance?.PlaySound(sound);
    }
}
