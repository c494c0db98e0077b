/*
 * Tests upgrade rows: reading them from JSON and writing them back, finding the duration and price
 * of a tier, and choosing which name to show. Many tests parse a small row and question it
 * directly, while others fill the static Upgrades table with LoadFile, from an override or from
 * the shipped content. The two tier lookups treat a tier outside the table differently: a duration
 * is taken from the nearest end, while a price becomes -1 with a warning.
 */
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Text;
namespace Tovrin.GameTests.Tables;

public class UpgradeTests : TableTestBase
{
    private static Upgrade Row(string json) => Upgrade.Parse(json);

    [Fact]
    public void A_row_reads_every_key_and_writes_back_the_same_row()
    {
        // Durations and prices are lists packed into one string with dashes, so "10-12.5-14"
        // becomes three floats. The speeds are also written as strings, while other numbers are
        // plain JSON numbers.
        var row = Row("""
            {"name":"UPGRADE_COINMAGNET_NAME","nameTwoLines":"UPGRADE_COINMAGNET_NAME_TWO_LINES","description":"UPGRADE_COINMAGNET_DESCRIPTION",
             "mysteryBoxDescription":"UPGRADE_COINMAGNET_MYSTERY_BOX_DESCRIPTION","numberOfTiers":3,"durations":"10-12.5-14",
             "speed":"800","landSpeed":"0.25","spawnProbability":30,"minimumMeters":500,"coinmagnetRange":60,
             "pricesRaw":"0-500-1000","levelPriceMultiplyer":25,"iconName":"icon","weight":4}
            """);
        Assert.Equal(LanguageKey.UPGRADE_COINMAGNET_NAME, row.name);
        Assert.Equal(new[] { 10f, 12.5f, 14f }, row.durations);
        Assert.Equal(new[] { 0, 500, 1000 }, row.pricesRaw);
        Assert.Equal(0.25f, row.landSpeed);

        // The row is written, parsed and written again. The two texts must match, so Parse has to
        // understand exactly what ToJson produces.
        var again = Upgrade.ToJson(Row(Upgrade.ToJson(row)));
        Assert.Equal(Upgrade.ToJson(row), again);
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void Empty_durations_give_no_array_and_a_zero_duration()
    {
        // An empty list string becomes null, not an empty array, so code that reads these arrays
        // directly must check for null; GetDuration copes and returns 0.
        var row = Row("""{"numberOfTiers":0,"durations":"","pricesRaw":""}""");
        Assert.Null(row.durations);
        Assert.Null(row.pricesRaw);
        Assert.Equal(0f, row.GetDuration(0));
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(2, 14f)]
    [InlineData(3, 14f)]   // beyond the table: the last tier
    [InlineData(-1, 10f)]  // below: the first tier
    public void Duration_at_the_ends_of_the_tier_table(int tier, float expected)
    {
        var row = Row("""{"numberOfTiers":3,"durations":"10-12-14"}""");
        Assert.Equal(expected, row.GetDuration(tier));
    }

    [Fact]
    public void A_tier_beyond_the_durations_warns_once()
    {
        var row = Row("""{"numberOfTiers":3,"durations":"10-12-14"}""");
        // Tier 5 is past the last index, 2. Both calls go to the same row, and only one warning
        // may result.
        row.GetDuration(5);
        row.GetDuration(5);
        Assert.Single(Logged.Warnings);
    }

    /// <summary>
    /// The price is the tier's raw price plus levelPriceMultiplyer times the mission set, with the
    /// set first clamped to the range 0 to storySets. For set 9 of 4 that is 500 + 50 × 4 = 700.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 30, 650)]   // 500 + 50 × 3
    [InlineData(1, 9, 4, 700)]    // mission set above the story sets: clamped to 4
    [InlineData(1, -2, 4, 500)]   // below 0: clamped to 0
    [InlineData(0, 0, 0, 100)]    // first tier
    [InlineData(2, 0, 0, 1000)]   // last tier
    public void Price_adds_the_surcharge_for_completed_mission_sets(int tier, int set, int storySets, int expected)
    {
        var row = Row("""{"numberOfTiers":3,"pricesRaw":"100-500-1000","levelPriceMultiplyer":50}""");
        Assert.Equal(expected, row.getPrice(tier, set, storySets));
    }

    [Theory]
    [InlineData(3, 650)]   // at set 3 of the shipped storyline: 500 + 50 × 3
    [InlineData(0, 500)]   // a new player pays the plain price
    public void Price_follows_the_players_mission_set(int set, int expected)
    {
        // The getPrice overload used here takes no set and reads the player's state instead, so
        // the profile and the task data must be in place before currentTaskSet is given a value.
        using var profile = new FreshProfile();
        // The storyline's length caps the surcharge, so the 650 case relies on the shipped data
        // having at least 3 sets.
        TasksData.LoadFiles();
        TasksManager.Instance.currentTaskSet = set;
        var row = Row("""{"numberOfTiers":3,"pricesRaw":"100-500-1000","levelPriceMultiplyer":50}""");
        Assert.Equal(expected, row.getPrice(1));
    }

    /// <summary>
    /// The first case has no price list at all, and the others ask just outside a list whose
    /// indexes run from 0 to 2. The warnings differ, so the log tells the two causes apart.
    /// </summary>
    [Theory]
    [InlineData("""{"numberOfTiers":3}""", 1, "Prices is not initialized")]
    [InlineData("""{"numberOfTiers":3,"pricesRaw":"100-500-1000"}""", 3, "Prices has no entry for tier 3")]
    [InlineData("""{"numberOfTiers":3,"pricesRaw":"100-500-1000"}""", -1, "Prices has no entry for tier -1")]
    public void A_price_that_does_not_exist_is_minus_one_with_a_warning(string json, int tier, string warning)
    {
        Assert.Equal(-1, Row(json).getPrice(tier, 0, 0));
        Assert.Contains(warning, Logged.Warnings);
    }

    [Fact]
    public void The_name_falls_back_to_the_one_line_name_when_the_two_line_text_is_empty()
    {
        // GetName looks at the two-line text itself to decide, so its result depends on the
        // language in use.
        Strings.Language = "english";
        // The English two-line text for this key is empty, which forces the fallback.
        var jetpack = Row("""{"name":"UPGRADE_FLYPACK_NAME","nameTwoLines":"UPGRADE_FLYPACK_NAME_TWO_LINES"}""");
        var magnet = Row("""{"name":"UPGRADE_COINMAGNET_NAME","nameTwoLines":"UPGRADE_COINMAGNET_NAME_TWO_LINES"}""");
        // Here the two-line key is absent from the row altogether, which must lead to the same
        // fallback.
        var unnamed = Row("""{"name":"UPGRADE_KEY_NAME"}""");
        Assert.Equal(LanguageKey.UPGRADE_FLYPACK_NAME, jetpack.GetName());
        Assert.Equal(LanguageKey.UPGRADE_COINMAGNET_NAME_TWO_LINES, magnet.GetName());
        Assert.Equal(LanguageKey.UPGRADE_KEY_NAME, unnamed.GetName());
        Assert.Equal("Coin\nMagnet", Strings.Get(magnet.GetName()));
    }

    [Fact]
    public void A_kind_without_a_row_has_zero_duration_speed_and_land_speed()
    {
        // The override holds a single row, so supershoes is a valid kind that the loaded table
        // knows nothing about.
        Override(Upgrades.Path, Table(("shield", """{"numberOfTiers":1,"durations":"8"}""")));
        Upgrades.LoadFile();
        Assert.Equal(8f, Upgrades.GetDuration(PropType.shield, 0));
        // The static lookups answer 0 for a missing row, while Get returns null, so only callers
        // of Get need a null check.
        Assert.Equal(0f, Upgrades.GetDuration(PropType.supershoes, 0));
        Assert.Equal(0f, Upgrades.GetSpeed(PropType.supershoes));
        Assert.Equal(0f, Upgrades.GetLandSpeed(PropType.supershoes));
        Assert.Null(Upgrades.Get(PropType.supershoes));
    }

    [Fact]
    public void Shipped_rows_at_the_ends_of_their_tiers()
    {
        // Unlike the shipped content tests, this class loads nothing in a constructor, so the
        // table must be filled here.
        Upgrades.LoadFile();
        var magnet = Upgrades.upgrades[PropType.coinmagnet];
        Assert.Equal(6, magnet.numberOfTiers);
        Assert.Equal(10f, Upgrades.GetDuration(PropType.coinmagnet, 0));
        // Tiers count from 0, so the last of the 6 is index 5.
        Assert.Equal(25f, Upgrades.GetDuration(PropType.coinmagnet, magnet.numberOfTiers - 1));
        Assert.Equal(500, magnet.getPrice(1, 0, 0));
        Assert.Equal(8000, magnet.getPrice(magnet.numberOfTiers - 1, 0, 0));
        Assert.Equal(-1, magnet.getPrice(magnet.numberOfTiers, 0, 0)); // nothing beyond the last tier

        var headstart = Upgrades.upgrades[PropType.headstart2000];
        Assert.Equal(0, headstart.numberOfTiers);
        // The price exists although the row has 0 tiers, so getPrice is bounded by the price list
        // and not by numberOfTiers.
        Assert.Equal(2000, headstart.getPrice(1, 0, 0));
        Assert.True(headstart.speed > 0);
        Assert.InRange(headstart.landSpeed, 0f, 1f);
        Assert.True(Upgrades.GetDuration(PropType.headstart2000, 0) > 1.5f, "the headstart must outlast its take-off");
    }

}
