/*
 * Follows rewards through the queue that RewardManager keeps in the profile: they are given an
 * identity and queued, survive a reload, and are paid by Payout, which takes them off the queue.
 * RewardManagerTests loads the characters and box tables and seeds the draws.
 * RewardScreenStandInTests loads none of these and checks the lines logged when no screen can show
 * a celebration, an offer or a shortage. Its last test takes a free offer through
 * FreeRewardManager. ResetInstance stands for a restart, since the next access has to read the
 * saved profile.
 */
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.GameTests.Progression;

/// <summary>The reward queue in the profile: queued once, kept across a save, paid out once.</summary>
public sealed class RewardManagerTests : IDisposable
{
    private readonly FreshProfile _profile = new();
    private readonly LogErrorCheck _log = new();

    public RewardManagerTests()
    {
        TextResources.Root = Tables.TableTestBase.ContentFolder;
        Characters.LoadFile();
        HostContext.Current.Services.Register<IProfileCatalogue>(new GameProfileCatalogue()); // prices from the catalogue
        Chest.LoadFile();
        // Boxes queued by origin alone are drawn from this static generator, so a fixed seed makes
        // their prizes repeat.
        RewardManager.Random = new Rng(5);
    }

    public void Dispose()
    {
        _log.Dispose();
        _profile.Dispose();
    }

    private static PlayerInfo Profile => PlayerInfo.Instance;

    /// <summary>
    /// Uid is left unset, so RewardManager has to give the reward its identity when it is queued.
    /// </summary>
    private static CelebrationReward Reward(CelebrationRewardOrigin origin, CelebrationRewardType type, int amount, PropType prop = PropType._notset) =>
        new() { CelebrationRewardOrigin = origin, rewardType = type, amount = amount, powerupType = prop };

    [Fact]
    public void The_text_form_holds_every_field_and_reads_back()
    {
        var reward = new CelebrationReward
        {
            CelebrationRewardOrigin = CelebrationRewardOrigin.SuperChest, rewardType = CelebrationRewardType.symbol, amount = 3,
            characterType = Characters.CharacterType.dax, characterThemeIndex = 2, helmPower = Tovrin.Powerups.Helmet.HelmAbility.Jumper,
            powerupType = PropType.helmet, Uid = 638_000_000_000_123, score = 77,
        };
        var text = reward.ToString();
        // The text starts with origin, type, amount, character and theme index, in that order, and
        // each field ends with a comma. Saved rewards are read back from this form, so changing
        // the order would break them.
        Assert.StartsWith("SuperChest,symbol,3,dax,2,", text);
        Assert.EndsWith(",", text);
        Assert.True(CelebrationReward.TryParse(text, out var back));
        // The two texts are compared, because the parsed reward is a new object.
        Assert.Equal(text, back.ToString());
        // Too few fields make the parse fail, and the out value is then a default reward, not
        // null.
        Assert.False(CelebrationReward.TryParse("Chest,coins,1000,", out var none));
        Assert.Equal(new CelebrationReward().ToString(), none.ToString());
    }

    [Fact]
    public void A_reward_is_queued_once_and_a_reward_without_identity_gets_a_new_one()
    {
        var reward = Reward(CelebrationRewardOrigin.CharacterUnlock, CelebrationRewardType.character, 1);
        RewardManager.AddRewardToUnlock(reward, true);
        var uid = reward.Uid;
        // The reward now carries the Uid from the first call and is found in the queue, so this
        // call adds nothing.
        RewardManager.AddRewardToUnlock(reward, true);
        // Its fields equal those of the first reward, but without a Uid it counts as a different
        // one, which brings the queue to 2.
        var other = Reward(CelebrationRewardOrigin.CharacterUnlock, CelebrationRewardType.character, 1);
        RewardManager.AddRewardToUnlock(other, true);

        Assert.True(uid >= 1);
        Assert.Equal(uid, reward.Uid);
        Assert.NotEqual(uid, other.Uid);
        Assert.Equal(2, RewardManager.rewardsToUnlockCount);
        Assert.Same(reward, RewardManager.GetWeeklyHuntRewardsToUnlock()[0]); // the screens get the queued object itself
        Assert.False(Profile.IsDirty);                                         // queued with saving

        var stray = Reward(CelebrationRewardOrigin.CharacterUnlock, CelebrationRewardType.character, 1);
        stray.Uid = 5; // an identity that is not in the queue
        RewardManager.AddRewardToUnlock(stray, true);
        Assert.Equal(3, RewardManager.rewardsToUnlockCount);
        // An unknown Uid is not kept: the reward joins the queue under a new one.
        Assert.NotEqual(5, stray.Uid);
    }

    [Theory]
    [InlineData(CelebrationRewardOrigin.Notset, CelebrationRewardType.coins)]
    [InlineData(CelebrationRewardOrigin.Chest, CelebrationRewardType._notset)]
    public void A_reward_that_is_not_set_is_not_queued(CelebrationRewardOrigin origin, CelebrationRewardType type)
    {
        // One unset part is enough for a refusal: the first row lacks the origin, the second the
        // type.
        RewardManager.AddRewardToUnlock(Reward(origin, type, 5), true);
        Assert.Equal(0, RewardManager.rewardsToUnlockCount);
        Assert.Contains("RewardManager You can't add a not set reward to unlock", _log.Log.Warnings);
    }

    [Fact]
    public void A_box_is_drawn_when_it_is_queued_and_waits_in_the_saved_profile()
    {
        var reward = RewardManager.AddRewardToUnlock(CelebrationRewardOrigin.Chest)!;
        // The first 17 characters cover origin, type and amount, 6 + 6 + 5 with their commas. The
        // rest holds fields such as the Uid, which is not known beforehand.
        Assert.Equal("Chest,coins,1000,", reward.ToString()[..17]); // the first box ever
        Assert.False(Profile.IsDirty);                              // queued with saving

        // Drops the profile in memory, so what follows can only come from the save written when
        // the box was queued.
        PlayerInfo.ResetInstance();

        var waiting = Assert.Single(RewardManager.GetWeeklyHuntRewardsToUnlock());
        Assert.Equal(reward.Uid, waiting.Uid);
        // The box counts as opened from the moment it is drawn, before anything has been paid.
        Assert.Equal(1, Profile.amountOfChestesOpened);
    }

    [Fact]
    public void A_reward_is_paid_out_once()
    {
        var coins = Profile.amountOfCoins;
        var reward = RewardManager.AddRewardToUnlock(CelebrationRewardOrigin.Chest)!;
        // Cleared after queueing, so the total below holds only what the payout reports.
        TasksManager.Instance.Clear();

        Assert.True(RewardManager.Payout(reward));
        // The first payout took the reward off the queue. The second finds it no longer waiting,
        // logs a warning, returns false and adds no coins.
        Assert.False(RewardManager.Payout(reward));

        Assert.Equal(coins + 1000, Profile.amountOfCoins);
        Assert.Equal(0, RewardManager.rewardsToUnlockCount);
        Assert.False(Profile.IsDirty); // saved after the payout
        Assert.Equal(1, Profile.stats[Stat.ChestesOpened]);
        Assert.Equal(1000, TasksManager.Instance.Total(TaskTarget.EarnCoin)); // the box's coins count for the missions
        Assert.Equal((1, 1000), (RewardManager.Paid.boxesOpened, RewardManager.Paid.coins));
        Assert.Contains(_log.Log.Warnings, w => w.StartsWith("A reward that is not waiting was not paid out again", StringComparison.Ordinal));
    }

    /// <summary>
    /// A fresh profile starts with 5 keys and no headstart2000, so a reward of 2 leaves 7 keys or 2
    /// power-ups.
    /// </summary>
    [Theory]
    [InlineData(CelebrationRewardType.keys, PropType._notset, 5 + 2)]
    [InlineData(CelebrationRewardType.powerup, PropType.headstart2000, 2)]
    public void Keys_and_power_ups_are_paid_into_the_profile(CelebrationRewardType type, PropType prop, int expected)
    {
        var reward = Reward(CelebrationRewardOrigin.ChestMini, type, 2, prop);
        // The reward is already made, so nothing is drawn here; false queues it without saving.
        RewardManager.AddChestToUnlock(reward, false);
        RewardManager.Payout(reward);
        Assert.Equal(expected, type == CelebrationRewardType.keys ? Profile.amountOfKeys : Profile.GetUpgradeAmount(prop.ToString()));
        // Paid holds only what rewards have paid, so the 5 starting keys are not in it.
        Assert.Equal(2, type == CelebrationRewardType.keys ? RewardManager.Paid.keys : RewardManager.Paid.powerups[prop.ToString()]);
    }

    [Fact]
    public void Tokens_that_complete_a_character_count_it_as_owned()
    {
        var character = Chest.characterSymbolWeight[0].Key;
        var price = Characters.characterData[character].Price;
        // The amount equals the character's price, so this one payout completes the collection.
        var reward = new CelebrationReward
        {
            CelebrationRewardOrigin = CelebrationRewardOrigin.Chest, rewardType = CelebrationRewardType.symbol, amount = price, characterType = character,
        };
        RewardManager.AddChestToUnlock(reward, false);
        RewardManager.Payout(reward);
        // The character is already complete. These 2 tokens still count in the mission total and
        // in Paid, but must not count the character as owned a second time.
        var more = new CelebrationReward
        {
            CelebrationRewardOrigin = CelebrationRewardOrigin.Chest, rewardType = CelebrationRewardType.symbol, amount = 2, characterType = character,
        };
        RewardManager.AddChestToUnlock(more, false);
        RewardManager.Payout(more);

        Assert.True(Profile.IsCollectionComplete((int)character));
        Assert.Equal(1, Profile.stats[Stat.OwnCharacters]); // owned once
        Assert.Equal(price + 2, TasksManager.Instance.Total(TaskTarget.Symbols));
        Assert.Equal(price + 2, RewardManager.Paid.tokens);
    }

    [Fact]
    public void Only_rewards_that_are_not_normal_or_super_boxes_are_paid_out_without_the_celebration()
    {
        var normal = Reward(CelebrationRewardOrigin.Chest, CelebrationRewardType.keys, 1);
        var super = Reward(CelebrationRewardOrigin.SuperChest, CelebrationRewardType.keys, 1);
        var mini = Reward(CelebrationRewardOrigin.ChestMini, CelebrationRewardType.keys, 1);
        foreach (var r in new[] { normal, super, mini }) RewardManager.AddChestToUnlock(r, false);

        // Only the mini box is paid here; the normal and super boxes stay queued in their old
        // order for the celebration.
        RewardManager.PayoutNonChestRewards();

        Assert.Equal(new[] { normal.Uid, super.Uid }, RewardManager.GetWeeklyHuntRewardsToUnlock().Select(r => r.Uid));
    }

    [Fact]
    public void A_new_reward_goes_before_a_waiting_high_score_and_the_celebration_shows_the_last_one()
    {
        var best = new CelebrationReward { CelebrationRewardOrigin = CelebrationRewardOrigin.NewHighScore, rewardType = CelebrationRewardType.highscore, score = 900 };
        RewardManager.AddRewardToUnlock(best, false);
        var box = Reward(CelebrationRewardOrigin.Chest, CelebrationRewardType.coins, 10);
        RewardManager.AddChestToUnlock(box, false);

        // The box was queued second but stands first, so the high score stays at the end of the
        // queue.
        Assert.Equal(new[] { box.Uid, best.Uid }, RewardManager.GetWeeklyHuntRewardsToUnlock().Select(r => r.Uid));
        // The celebration gets just the reward added last, even though another one is waiting.
        Assert.Equal(new[] { box.Uid }, RewardManager.GetRewardsToUnlockForCelebration().Select(r => r.Uid));
        RewardManager.Payout(box);
        Assert.Equal(new[] { best.Uid }, RewardManager.GetRewardsToUnlockForCelebration().Select(r => r.Uid)); // nothing added last: the whole queue
    }

    [Fact]
    public void A_pending_reward_that_does_not_read_is_dropped_with_a_warning()
    {
        // The text goes into the profile unparsed. Its third field, the amount, reads lots where a
        // number is needed, so parsing fails.
        Profile.AddPendingReward("Chest,coins,lots,tally,0,scuffer,None,_notset,5,0,");
        // Reading the queue is the step that parses the entry and drops it, so this call comes
        // before the count and the warning are checked.
        Assert.Empty(RewardManager.GetWeeklyHuntRewardsToUnlock());
        Assert.Equal(0, RewardManager.rewardsToUnlockCount);
        Assert.Contains(_log.Log.Warnings, w => w.StartsWith("A pending reward could not be read", StringComparison.Ordinal));
    }
}

/// <summary>A host without screens: a queued reward waits in the profile, a free offer is not shown, and the store's shortage popup that is off says so once; nothing is paid.</summary>
public sealed class RewardScreenStandInTests : IDisposable
{
    private readonly FreshProfile _profile = new();
    private readonly LogErrorCheck _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _profile.Dispose();
    }

    [Fact]
    public void The_shortage_popup_that_is_off_says_so_once()
    {
        // The fresh profile has 5 keys, so a purchase that needs 9 lacks 4.
        const string line = "The shortage popup is not in the game yet: a purchase short of keys is refused (Keys popup lacked 4).";
        var coins = PlayerInfo.Instance.amountOfCoins;
        PurchaseHandler.Instance.PurchaseKeysIfNeeded(9);
        // The same shortage a second time must not add another line to the log.
        PurchaseHandler.Instance.PurchaseKeysIfNeeded(9);
        Assert.Equal(1, _log.Log.Entries.Count(e => e.Message == line));
        Assert.Equal(coins, PlayerInfo.Instance.amountOfCoins);
    }

    [Theory]
    [InlineData("celebration", "Nothing shows celebrations on this host: the reward waits in the profile (1 waiting).")]
    [InlineData("free reward", "Nothing shows the free-reward popup on this host: the offer of 200 coins reward is not shown.")]
    public void Without_screens_a_reward_waits_in_the_profile_and_an_offer_is_not_shown(string screen, string line)
    {
        var coins = PlayerInfo.Instance.amountOfCoins;
        if (screen == "celebration")
        {
            // The reward is built by hand because this class loads no prize tables to draw from.
            RewardManager.AddRewardToUnlock(new CelebrationReward { CelebrationRewardOrigin = CelebrationRewardOrigin.Chest, rewardType = CelebrationRewardType.coins, amount = 70 }, true);
            // Asks for the celebration; with no screen to show it, the line with the count of 1
            // waiting is logged.
            RewardManager.QueueChest();
            PlayerInfo.ResetInstance(); // a restart still finds it waiting
            Assert.Equal(70, Assert.Single(RewardManager.GetWeeklyHuntRewardsToUnlock()).amount);
        }
        else FreeRewardManager.Instance.SetFreeRewardType(FreeRewardType.coins, null);
        // The whole message is compared, so rewording a line in the game code means changing it in
        // the rows above too.
        Assert.Equal(1, _log.Log.Entries.Count(e => e.Message == line));
        Assert.Equal(coins, PlayerInfo.Instance.amountOfCoins); // nothing is paid behind the player's back
    }

    [Fact]
    public void A_free_reward_is_paid_once_when_it_is_taken()
    {
        var called = 0;
        // The offer is only set up here; the seeded generator makes its amount the same on every
        // run.
        var offer = FreeRewardManager.Instance.SetFreeRewardType(FreeRewardType.viewkeys, () => called++, new Rng(3))!;
        var keys = PlayerInfo.Instance.amountOfKeys;

        Assert.True(FreeRewardManager.Instance.Accept());
        // The first Accept used up the offer, so this one returns false, pays nothing and does not
        // run the callback again.
        Assert.False(FreeRewardManager.Instance.Accept());

        Assert.InRange(offer.amount, 2, 4);
        // The expected sum uses the drawn amount, so it holds for any value from 2 to 4.
        Assert.Equal(keys + offer.amount, PlayerInfo.Instance.amountOfKeys);
        Assert.Equal(1, called);
        Assert.Contains(offer.amount.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.text); // the line shows what is paid
    }
}
