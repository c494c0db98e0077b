using System.Text;
using Tovrin.Common;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// Which save copy is the newest must not depend on the file times alone: a data folder copied without
/// its times (or a copy touched by a backup tool) still loads the newest progress, and the next save
/// goes over the oldest copies, not over the newest save.
/// </summary>
public class SaveOrderTests : IDisposable
{
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly byte[] Salt = Encoding.UTF8.GetBytes(SaveFileSettings.DefaultIntegritySalt);

    private static PlayerInfo Reload()
    {
        PlayerInfo.ResetInstance();
        return PlayerInfo.Instance;
    }

    /// <summary>Three saves around the ring: slots 0 and 1 get 14 coins, 2 and 3 get 500, then 4 and 0 get 1470.</summary>
    private static void ThreeSaves()
    {
        var profile = PlayerInfo.Instance;
        foreach (var coins in new[] { 14, 500, 1470 })
        {
            profile.amountOfCoins = coins;
            Assert.True(profile.Save());
        }
    }

    /// <summary>The coins of every intact copy, by slot (null: no intact copy in that slot).</summary>
    private int?[] CoinsBySlot() =>
        Enumerable.Range(0, 5).Select(slot =>
        {
            var payload = FileUtil.TryLoadFile(_folder.Slot(slot), Salt);
            if (payload == null) return (int?)null;
            var values = ProfilePayload.Parse(payload).Values;
            return int.Parse(values.Single(v => v.Key == "AmountOfCoins").Value, System.Globalization.CultureInfo.InvariantCulture);
        }).ToArray();

    private static readonly DateTime Copied = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Gives the five slots these times (seconds after the moment of the copy).</summary>
    private static Action<Func<int, string>> Times(params int[] seconds) => slotPath =>
    {
        for (var slot = 0; slot < 5; slot++) File.SetLastWriteTimeUtc(slotPath(slot), Copied.AddSeconds(seconds[slot]));
    };

    public static TheoryData<string, Action<Func<int, string>>> CopiedFolders => new()
    {
        // slots:                                         0:1470 1:14 2:500 3:500 4:1470
        { "every copy given the time of the copy", Times(0, 0, 0, 0, 0) },
        { "copied in the order of the names", Times(0, 1, 2, 3, 4) },
        { "copied in shuffled order", Times(3, 4, 0, 2, 1) },
        { "the oldest save touched to look newest", Times(0, 60, 0, 0, 0) },
        { "the middle save touched to look newest", Times(0, 0, 60, 60, 0) },
        { "one copy of the newest save touched to look oldest", Times(-60, 0, 1, 2, 3) },
        {
            "a copy written before saves were counted looks newest", slotPath =>
            {
                Times(0, 0, 0, 0, 0)(slotPath);
                var legacy = new ProfilePayload();
                legacy.Values.Add(new("AmountOfCoins", "9"));
                File.WriteAllBytes(slotPath(1), FileUtil.BuildCopy(legacy.ToBytes(), SaveFileSettings.DefaultIntegritySalt));
                File.SetLastWriteTimeUtc(slotPath(1), Copied.AddHours(1));
            }
        },
    };

    [Theory]
    [MemberData(nameof(CopiedFolders))]
    public void A_folder_whose_file_times_were_lost_loads_the_newest_save_and_the_next_save_keeps_it(string copy, Action<Func<int, string>> spoilTimes)
    {
        ThreeSaves();
        spoilTimes(_folder.Slot);

        var loaded = Reload();
        Assert.True(loaded.amountOfCoins == 1470, copy + ": loaded " + loaded.amountOfCoins + " coins");

        loaded.amountOfCoins = 1480;
        Assert.True(loaded.Save());
        Assert.True(Reload().amountOfCoins == 1480, copy + ": the next save did not load");
        // the next save went over the older copies; the newest save before it is still there twice
        var coins = CoinsBySlot();
        Assert.True(coins.Count(c => c == 1480) == 2, copy + ": " + string.Join(",", coins));
        Assert.True(coins.Count(c => c == 1470) == 2, copy + ": " + string.Join(",", coins));
    }

    [Fact]
    public void Saves_count_up_from_the_copy_they_were_loaded_from()
    {
        ThreeSaves();
        var counters = Enumerable.Range(0, 5)
            .Select(slot => ProfilePayload.Parse(FileUtil.TryLoadFile(_folder.Slot(slot), Salt)!).SaveCounter)
            .ToArray();
        Assert.Equal(new long?[] { 3, 1, 2, 2, 3 }, counters);

        Reload().Save();
        Assert.Equal(4, ProfilePayload.Parse(FileUtil.Load(_folder.SavePath, SaveFileSettings.DefaultIntegritySalt, null, true, null, ProfilePayload.ReadSaveCounter)).SaveCounter);
    }

    [Fact]
    public void Copies_without_a_counter_are_still_ordered_by_their_file_times()
    {
        foreach (var (coins, slot, age) in new[] { (30, 0, 20), (20, 1, 10), (10, 2, 30) })
        {
            var legacy = new ProfilePayload();
            legacy.Values.Add(new("AmountOfCoins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            File.WriteAllBytes(_folder.Slot(slot), FileUtil.BuildCopy(legacy.ToBytes(), SaveFileSettings.DefaultIntegritySalt));
            File.SetLastWriteTimeUtc(_folder.Slot(slot), Copied.AddSeconds(-age));
        }

        var loaded = Reload();
        Assert.Equal(20, loaded.amountOfCoins);
        loaded.Save(); // after the newest copy: slots 2 and 3
        Assert.Equal(new int?[] { 30, 20, 20, 20, null }, CoinsBySlot());
    }
}
