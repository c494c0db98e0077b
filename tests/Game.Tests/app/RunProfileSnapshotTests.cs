/*
 * Checks the line between the profile a run reads at its start and the live PlayerInfo behind it.
 * Some tests build a run profile directly through PlayerRunProfileSource; others play a GameScene,
 * change PlayerInfo during the run and compare this run with the next. PlayerInfo and the data
 * folder path are shared by the whole process, so the constructor points them at a fresh folder
 * and Dispose puts them back.
 */
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.App;

/// <summary>The run reads the profile once, when it starts; what it changes goes to the profile itself.</summary>
public sealed class RunProfileSnapshotTests : IDisposable
{
    /// <summary>
    /// The name is unique to each test instance. The folder is not created here, which is why
    /// Dispose first asks whether it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovrin-snapshot-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the path from before
    /// the test changed it.
    /// </summary>
    private readonly string _previous = DataFolder.Path;

    public RunProfileSnapshotTests()
    {
        DataFolder.Path = _dir;
        // The reset follows the path change, so that a profile made from here on belongs to the
        // test's folder and not to the previous one.
        PlayerInfo.ResetInstance();
        Upgrades.LoadFile();
    }

    public void Dispose()
    {
        PlayerInfo.ResetInstance();
        DataFolder.Path = _previous;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_bought_tier_lengthens_the_power_up_in_the_next_run()
    {
        var source = new PlayerRunProfileSource();
        var base_ = source.Read().PowerupDuration(PropType.coinmagnet);
        // A fresh profile has tier 0; the two purchases below raise it to tier 2, which only a
        // second Read shows.
        Assert.Equal(Upgrades.GetDuration(PropType.coinmagnet, 0), base_);

        PlayerInfo.Instance.IncreasePowerupTier("coinmagnet");
        PlayerInfo.Instance.IncreasePowerupTier("coinmagnet");

        var next = source.Read().PowerupDuration(PropType.coinmagnet);
        Assert.Equal(Upgrades.GetDuration(PropType.coinmagnet, 2), next);
        Assert.True(next > base_);
    }

    [Fact]
    public void The_run_reads_the_profile_flags()
    {
        var profile = PlayerInfo.Instance;
        profile.hasDoubleCoins = true;
        profile.IncreaseUpgradeAmount("helmet", 2);
        profile.InitCurrentTaskSet(2, 3, resetProgress: true);
        profile.currentCharacter = (int)Characters.CharacterType.pim;

        var run = PlayerRunProfileSource.FromProfile(profile);

        Assert.True(run.HasDoubleCoins);
        Assert.Equal(profile.GetUpgradeAmount("helmet"), run.HoverboardsOwned);
        // The multiplier equals the 3 passed to InitCurrentTaskSet above.
        Assert.Equal(3, run.RawMultiplier);
        Assert.Equal(nameof(Characters.CharacterType.pim), run.CharacterName);
    }

    [Fact]
    public void A_purchase_during_a_run_shows_in_the_next_run_not_in_this_one()
    {
        using var game = new GameScene();
        var stats = GameStats.Instance;
        var before = game.Game.Profile;
        var tier0 = Upgrades.GetDuration(PropType.coinmagnet, 0);

        var profile = PlayerInfo.Instance; // bought while the run is under way
        var boards = profile.GetUpgradeAmount("helmet");
        profile.IncreasePowerupTier("coinmagnet");
        profile.hasDoubleCoins = true;
        profile.IncreaseUpgradeAmount("helmet", 1);

        // The same object, not merely an equal one: the run holds on to the profile it read at its
        // start.
        Assert.Same(before, game.Game.Profile);
        Assert.Equal(tier0, stats.RegisterPowerup(PropType.coinmagnet).timeLeft);
        // One coin counts once for the run and once for the mission, although the double coins
        // flag is already set in PlayerInfo.
        Assert.Equal((1, 1), TakeOneCoin(stats));
        Assert.Equal(boards, game.Game.Profile.HoverboardsOwned);

        // Going back to the menu and starting again makes the game read the profile anew, which
        // brings in the new tier, the doubled coins and the extra board.
        game.Game.StartTopMenu();
        game.Tick();
        game.StartRun();

        Assert.Equal(Upgrades.GetDuration(PropType.coinmagnet, 1), stats.RegisterPowerup(PropType.coinmagnet).timeLeft);
        Assert.True(Upgrades.GetDuration(PropType.coinmagnet, 1) > tier0);
        Assert.Equal((2, 2), TakeOneCoin(stats)); // the coin count and the mission read the one flag
        Assert.Equal(boards + 1, game.Game.Profile.HoverboardsOwned);
    }

    /// <summary>Takes a coin: what it added to the run's coins, and what the coin mission was told.</summary>
    private static (int coins, int mission) TakeOneCoin(GameStats stats)
    {
        var coins = stats.coins;
        // Emptied first, so the total below holds this coin alone; the run's coins are compared by
        // difference instead, as they may already be above zero.
        TasksManager.Instance.Clear();
        var coin = CoinPool.Instance!.GetCoin().GameObject;
        coin.GetComponent<TrackObject>()!.Activate();
        coin.GetComponent<Coin>()!.NotifyPickup(null);
        return (stats.coins - coins, TasksManager.Instance.Total(TaskTarget.EarnCoin));
    }

    [Fact]
    public void What_the_run_changes_is_written_to_the_profile_itself()
    {
        using var game = new GameScene();
        var profile = PlayerInfo.Instance;
        // The keys are compared with this starting amount, while the two stats are expected to be
        // exactly 1, since the fresh profile starts them at nothing.
        var keys = profile.amountOfKeys;

        // Raising the run's own counter must also reach the profile's stats at once; the run is
        // not ended before the check.
        GameStats.Instance.pickedUpPowerups += 1;
        var gem = new GameObject("gem", game.Scene);
        gem.AddComponent<TrackObject>();
        var key = gem.AddComponent<GemPickup>();
        gem.GetComponent<TrackObject>()!.Activate();
        key.NotifyPickup(null);

        Assert.Equal(1, profile.stats[Stat.PickupPowerup]);
        Assert.Equal(keys + 1, profile.amountOfKeys);
        Assert.Equal(1, profile.stats[Stat.KeysCollected]);
    }
}
