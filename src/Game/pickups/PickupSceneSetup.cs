using Tovrin.Engine;

namespace Tovrin.Pickups;

/// <summary>Puts the coin pool and the jetpack's coin trail into a game scene.</summary>
public static class PickupSceneSetup
{
    public static void Build(Scene scene)
    {
        new GameObject("CoinPool", scene).AddComponent<CoinPool>();
        new GameObject("InAirCoins", scene).AddComponent<InAirCoinsManager>();
        CoinLineManager.Instance.Reset();
        MovingCoin.activecoins.Clear();
    }
}
