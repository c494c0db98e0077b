using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.App.Autoplay;

/// <summary>Adds the run history to every game scene, and the autoplay player when --autoplay is given.</summary>
public static class AutoplaySetup
{
    public static void Build(GameHost host, Scene scene)
    {
        var history = new GameObject("RunHistory", scene).AddComponent<RunHistory>();
        host.Reporting += history.AddTo;
        host.Reporting += report =>
        {
            if (CoinPool.Instance is not { } pool) return;
            report.Set("coinsHandedOut", pool.NumberOfActiveCoins);
            report.Set("coinsHandedOutMost", pool.numberOfActiveCoins_high);
        };
        if (!host.Options.Autoplay) return;
        new GameObject("AutoplayPlayer", scene).AddComponent<AutoplayPlayer>();
    }
}
