/*
 * Checks that values set on the PlayerInfo profile reach RunProfileStandIn, where a run looks them
 * up, once RunProfileSync.FromProfile is called. RunProfileStandIn is static and shared, so the
 * constructor and Dispose both reset it to keep one test's values out of the next. Profile changes
 * have to come before the FromProfile call that is meant to carry them over.
 */
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.GameTests.App;

public sealed class RunProfileSyncTests : IDisposable
{
    private readonly FreshProfile _profile = new();

    public RunProfileSyncTests()
    {
        RunProfileStandIn.Reset();
        Upgrades.LoadFile();
    }

    public void Dispose()
    {
        RunProfileStandIn.Reset();
        _profile.Dispose();
    }

    [Fact]
    public void A_bought_tier_lengthens_the_power_up_in_the_next_run()
    {
        RunProfileSync.FromProfile();
        var base_ = RunProfileStandIn.GetPowerupDuration(PropType.coinmagnet);
        Assert.Equal(Upgrades.GetDuration(PropType.coinmagnet, 0), base_);

        // Two purchases take the tier from 0 to 2, so the expected duration is the one listed for
        // tier 2. The strict comparison with base_ also fails if the upgrade data gives both tiers
        // the same duration.
        PlayerInfo.Instance.IncreasePowerupTier("coinmagnet");
        PlayerInfo.Instance.IncreasePowerupTier("coinmagnet");
        RunProfileSync.FromProfile();

        Assert.Equal(Upgrades.GetDuration(PropType.coinmagnet, 2), RunProfileStandIn.GetPowerupDuration(PropType.coinmagnet));
        Assert.True(RunProfileStandIn.GetPowerupDuration(PropType.coinmagnet) > base_);
    }

    [Fact]
    public void The_run_reads_the_profile_flags()
    {
        PlayerInfo.Instance.hasDoubleCoins = true;
        PlayerInfo.Instance.tutorialCompleted = false;
        RunProfileSync.FromProfile();
        Assert.True(RunProfileStandIn.hasDoubleCoins);
        Assert.False(RunProfileStandIn.tutorialCompleted);
        Assert.Equal(PlayerInfo.Instance.amountOfKeys, RunProfileStandIn.keys);
        Assert.Equal(PlayerInfo.Instance.GetUpgradeAmount("helmet"), RunProfileStandIn.hoverboardsOwned);
    }
}
