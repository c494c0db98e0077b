using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.Pickups;

/// <summary>Puts the coin pool and the jetpack's coin trail into a game scene and connects pickups to the profile.</summary>
public static class PickupSceneSetup
{
    public static void Build(Scene scene)
    {
        new GameObject("CoinPool", scene).AddComponent<CoinPool>();
        new GameObject("InAirCoins", scene).AddComponent<InAirCoinsManager>();
        CoinLineManager.Instance.Reset();
        MovingCoin.activecoins.Clear();

        // Power-ups whose effects are not in the game yet are counted and scored by their pickups and
        // start nothing; the hooks for them stay unset until their attachments exist.
        PowerupHooks.IsFlypackFlying = () => Game.Instance is { IsInFlypackMode: true };
        Coin.HasDoubleCoins = () => PlayerInfo.Instance.hasDoubleCoins;
        PowerupHooks.AddKey = () =>
        {
            PlayerInfo.Instance.AddSaveGemToUnlock();
            PlayerInfo.Instance.stats[Stat.KeysCollected] += 1;
        };
    }
}
