/*
 * Checks how Chest draws prizes, using a fresh profile and a generator seeded with 17 so that the
 * same draws come on every run. The constructor loads the characters before Chest.LoadFile,
 * because the token weights are matched against the character data. Most tests then replace the
 * prize tables through UseTable and draw with Chest.Roll or Chest.RollFromPrizeEntry. A fresh
 * profile's first boxes give fixed prizes, so a test that wants table draws from Roll has to use
 * those up first.
 */
using System.Text.Json;
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.GameTests.Progression;

/// <summary>Mystery boxes: the fixed first prizes, then weighted draws from the tables over a seeded source.</summary>
public sealed class ChestTests : IDisposable
{
    private readonly FreshProfile _profile = new();
    private readonly LogErrorCheck _log = new();
    private readonly Rng _random = new(17);

    public ChestTests()
    {
        TextResources.Root = Tables.TableTestBase.ContentFolder;
        Characters.LoadFile();
        HostContext.Current.Services.Register<IProfileCatalogue>(new GameProfileCatalogue()); // prices from the catalogue
        Chest.LoadFile();
    }

    public void Dispose()
    {
        _log.Dispose();
        _profile.Dispose();
    }

    /// <summary>
    /// The weight is text so that a test can pass something that is no number. The upper bound is
    /// exclusive, so min 7 and max 8 make an entry that always gives 7.
    /// </summary>
    private static string Entry(string type, string weight, int min, int max, string prop = "_notset") =>
        JsonSerializer.Serialize(new { itemType = type, weight, min, max, powerupType = prop });

    /// <summary>Puts one table in the place of every box kind's.</summary>
    private static void UseTable(params string[] entries)
    {
        // The loader expects JSON nested as text: each entry is a JSON string, a table is a
        // serialized array of those strings, and the file is an array of serialized tables.
        var table = JsonSerializer.Serialize(entries);
        ChestHostState.Current.prizeTables = Chest.LoadPrizeTables(JsonSerializer.Serialize(new[] { table, table, table }));
    }

    private static string Describe(CelebrationReward? r) => r == null ? "nothing" : r.rewardType switch
    {
        CelebrationRewardType.powerup => r.amount + " " + r.powerupType,
        _ => r.amount + " " + r.rewardType,
    };

    [Theory]
    [InlineData(Chest.Type.Normal, new[] { "1000 coins", "1 keys", "2 scorebooster" })]
    [InlineData(Chest.Type.Mini, new[] { "1 scorebooster", "1 keys" })]
    [InlineData(Chest.Type.Super, new[] { "2 keys" })]
    public void The_first_boxes_of_each_kind_give_fixed_prizes_then_draw(Chest.Type type, string[] fixedPrizes)
    {
        // A single entry that can only give 7 makes the draws after the fixed prizes predictable.
        // For Mini the four rolls read 1 scorebooster, 1 keys, 7 coins, 7 coins.
        UseTable(Entry("coins", "1", 7, 8));
        var prizes = Enumerable.Range(0, fixedPrizes.Length + 2).Select(_ => Describe(Chest.Roll(type, _random))).ToArray();
        Assert.Equal(fixedPrizes.Concat(["7 coins", "7 coins"]), prizes);
    }

    [Fact]
    public void The_first_super_box_leaves_the_super_box_counter_alone()
    {
        // The first super box gives the fixed keys and is remembered by the flag alone, so after
        // two boxes the counter stands at 1.
        Chest.Roll(Chest.Type.Super, _random);
        Assert.Equal(0, PlayerInfo.Instance.amountOfSuperChestesOpened);
        Assert.True(PlayerInfo.Instance.hasReceivedFirstSMBKey);
        Chest.Roll(Chest.Type.Super, _random);
        Assert.Equal(1, PlayerInfo.Instance.amountOfSuperChestesOpened);
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        // The weights add up to 10, so the expected shares are 0.1, 0.2 and 0.7. Over 20000 draws
        // the allowed 0.02 either way is 400 draws. The weightless entry is also coins, so only
        // its min of 99 tells it apart.
        UseTable(Entry("coins", "1", 1, 2), Entry("keys", "2", 1, 2), Entry("powerup", "7", 1, 2, "helmet"), Entry("coins", "0", 99, 100));
        var counts = new Dictionary<CelebrationRewardType, int>();
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var entry = Chest.RollFromPrizeEntry(Chest.Type.Normal, _random)!;
            Assert.NotEqual(99, entry.min); // a weight of 0 is never drawn
            counts[entry.itemType] = counts.GetValueOrDefault(entry.itemType) + 1;
        }
        Assert.InRange(counts[CelebrationRewardType.coins] / (double)draws, 0.08, 0.12);
        Assert.InRange(counts[CelebrationRewardType.keys] / (double)draws, 0.18, 0.22);
        Assert.InRange(counts[CelebrationRewardType.powerup] / (double)draws, 0.68, 0.72);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("heavy")]
    public void A_table_without_a_positive_weight_draws_nothing(string weight)
    {
        UseTable(Entry("coins", weight, 1, 2), Entry("keys", "0", 1, 2));
        Assert.Null(Chest.RollFromPrizeEntry(Chest.Type.Normal, _random));
        // UseTable loads the same table three times, so one bad weight warns three times. The text
        // 0 is a valid weight and gives no warning, though nothing can be drawn with it.
        Assert.Equal(weight == "0" ? 0 : 3, _log.Log.Warnings.Count(w => w.Contains("is not a number of 0 or more", StringComparison.Ordinal)));
    }

    [Fact]
    public void Token_characters_are_chosen_by_weight()
    {
        // Weights 3 and 1 should give pim three draws in four, about 3000 of 4000.
        List<KeyValuePair<Characters.CharacterType, int>> candidates = [new(Characters.CharacterType.pim, 3), new(Characters.CharacterType.dax, 1)];
        var pim = Enumerable.Range(0, 4000).Count(_ => Chest.GetRandomCharacterSymbolType(candidates, _random) == Characters.CharacterType.pim);
        Assert.InRange(pim / 4000.0, 0.72, 0.78);
        // With no candidates the method does not throw but returns the character type whose value
        // is 1.
        Assert.Equal((Characters.CharacterType)1, Chest.GetRandomCharacterSymbolType([], _random));
    }

    [Theory]
    [InlineData(5, 10, 5, 9)]
    [InlineData(3, 3, 3, 3)]
    [InlineData(8, 2, 8, 8)] // max below min: min
    public void An_amount_is_drawn_from_min_up_to_but_not_including_max(int min, int max, int lowest, int highest)
    {
        for (var i = 0; i < 3; i++) Chest.Roll(Chest.Type.Mini, _random); // past the fixed prizes
        UseTable(Entry("keys", "1", min, max));
        // For 5 to 10 there are five possible amounts, so 400 draws are ample to meet both ends, 5
        // and 9.
        var amounts = Enumerable.Range(0, 400).Select(_ => Chest.Roll(Chest.Type.Mini, _random)!.amount).ToList();
        Assert.Equal((lowest, highest), (amounts.Min(), amounts.Max()));
    }

    [Fact]
    public void Tokens_go_to_characters_that_still_need_them_by_weight()
    {
        // Mini has two fixed prizes; the third roll already comes from the loaded table, before
        // UseTable replaces it.
        for (var i = 0; i < 3; i++) Chest.Roll(Chest.Type.Mini, _random);
        UseTable(Entry("symbol", "1", 1, 2));
        var profile = PlayerInfo.Instance;
        var tokenCharacters = Chest.characterSymbolWeight.Select(p => p.Key).ToList();
        Assert.NotEmpty(tokenCharacters);
        var full = tokenCharacters[0];
        // Collecting as many tokens as the price completes the character, which must take it out
        // of the token draw.
        profile.CollectSymbol((int)full, Characters.characterData[full].Price);

        var drawn = Enumerable.Range(0, 300).Select(_ => Chest.Roll(Chest.Type.Mini, _random)!).ToList();

        Assert.All(drawn, r => Assert.Equal(CelebrationRewardType.symbol, r.rewardType));
        Assert.DoesNotContain(drawn, r => r.characterType == full);
        Assert.All(drawn, r => Assert.Contains(r.characterType, tokenCharacters));
    }

    [Theory]
    [InlineData(false, "nothing")]  // only tokens in the table: nothing, and no endless redraw
    [InlineData(true, "4 coins")]   // the other entries are drawn instead
    public void A_token_table_gives_no_token_once_every_token_character_is_complete(bool withCoins, string expected)
    {
        for (var i = 0; i < 3; i++) Chest.Roll(Chest.Type.Mini, _random);
        // The token entry outweighs the coins 50 to 1, so a draw that failed to pass over it would
        // show up almost at once in the 50 rolls.
        var entries = new List<string> { Entry("symbol", "50", 1, 3) };
        if (withCoins) entries.Add(Entry("coins", "1", 4, 5));
        UseTable(entries.ToArray());
        foreach (var (character, _) in Chest.characterSymbolWeight)
            PlayerInfo.Instance.CollectSymbol((int)character, Characters.characterData[character].Price);

        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(expected, Describe(Chest.Roll(Chest.Type.Mini, _random))));
    }

    [Fact]
    public void Token_weights_are_reconciled_with_the_catalogue()
    {
        var weights = Chest.LoadCharacterSymbolWeight("""{"rook": 5, "dax": 7, "nobody": 3}""");
        var tokenCharacters = Characters.characterData.Where(p => p.Value.unlockType == Characters.UnlockType.symbols).Select(p => p.Key);

        Assert.Equal(tokenCharacters.Order(), weights.Select(p => p.Key).Order());   // rook is bought with coins: dropped
        Assert.Equal(7, weights.Single(p => p.Key == Characters.CharacterType.dax).Value);
        // Token characters that the JSON leaves out are still added, with weight 1.
        Assert.All(weights.Where(p => p.Key != Characters.CharacterType.dax), p => Assert.Equal(1, p.Value));
        Assert.Contains(_log.Log.Warnings, w => w.Contains("'nobody' is not a character"));
    }

    [Fact]
    public void A_missing_prize_table_draws_nothing()
    {
        _log.ExpectErrors("no mystery box can be drawn");
        // Null stands for a table text that was not found. Only the fourth roll needs the table,
        // so only that one gives null.
        ChestHostState.Current.prizeTables = Chest.LoadPrizeTables(null);
        for (var i = 0; i < 3; i++) Chest.Roll(Chest.Type.Normal, _random); // the fixed prizes still come
        Assert.Null(Chest.Roll(Chest.Type.Normal, _random));
    }
}
