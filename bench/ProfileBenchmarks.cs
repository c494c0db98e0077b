/*
 * Measures saving and loading a player profile that has been filled with data, inside a temporary
 * folder of its own. Setup points the data folder there, registers the services, then builds,
 * fills and saves one profile. SaveFullProfile keeps writing that shared profile, while
 * LoadFullProfile builds a new one on each call. Cleanup removes the folder once the measuring is
 * over.
 */
using BenchmarkDotNet.Attributes;
using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.Profile;

namespace Tovrin.Bench;

/// <summary>Saving (two copies written, flushed and renamed) and loading a profile with every value filled in.</summary>
[MemoryDiagnoser]
public class ProfileBenchmarks
{
    private string _folder = "";
    private PlayerInfo _profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fresh GUID keeps runs apart, so one run's files are not found by another.
        _folder = Path.Combine(Path.GetTempPath(), "tovrin-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = _folder;
        // A profile on its own: boards and characters by number, and what it tells the game goes nowhere.
        var services = HostContext.Current.Services;
        services.Register<IProfileCatalogue>(new NumberedProfileCatalogue());
        services.Register<IWeeklyScoreBoard>(new WeeklyScoreBoardOff());
        services.Register<IDailyWord>(new DailyWordNotInGame());
        _profile = PlayerInfo.LoadDetached();
        Fill(_profile);
        // This first save puts a filled profile on disk before LoadFullProfile is measured,
        // whichever benchmark runs first.
        _profile.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that cannot be deleted because of an I/O error stays in the temporary
        // directory, and the measured results still stand.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public bool SaveFullProfile()
    {
        // The increment makes the profile differ from the one saved just before.
        _profile.amountOfCoins++;
        return _profile.Save();
    }

    [Benchmark]
    public int LoadFullProfile() => PlayerInfo.LoadDetached().amountOfCoins;

    private static void Fill(PlayerInfo p)
    {
        p.amountOfCoins = 123_456;
        p.highestScore = 9_876_543;
        p.InitDailyWord("RAILWAY", 86_400);
        p.InitCurrentTaskSet(12, 3, resetProgress: true);
        for (var c = 0; c < ProfileCatalogue.Current.CharacterCount; c++)
        {
            p.CollectSymbol(c, 10 + c);
            p.MarkCharacterAsSeen(c);
            // Themes 1 to 3 are unlocked first, so theme 2, selected below, is one the character
            // has.
            for (var t = 1; t <= 3; t++) { p.UnlockTheme(c, t); p.ThemeSeen(c, t); }
            p.SetLastSelectedTheme(c, 2);
        }
        for (var h = 1; h <= 13; h++)
        {
            var name = h.ToString(System.Globalization.CultureInfo.InvariantCulture);
            p.UnlockHelmet(name);
            p.MarkHelmetAsSeen(name);
        }
        for (var a = 0; a < PlayerInfo.AchievementCount; a++) p.SetAchievementProgress(a, a * 3);
        for (var i = 0; i < 40; i++) p.AddTransactionToHistory("order-" + i, "item-" + i);
        // Entry i carries 100 * i coins, so i = 3 gives "Chest,coins,300," followed by seven
        // zeros, each with its comma.
        p.pendingRewards = Enumerable.Range(0, 10).Select(i => "Chest,coins," + (100 * i) + ",0,0,0,0,0,0,0,").ToList();
        // Scores fall as ranks rise: rank 1 has 99,999 and rank 50 has 99,950.
        p.TopRunData.PendingTopRun = new TopRunListAdapter(Enumerable.Range(1, 50).Select(r => new TopRun("Player" + r, r, 100_000 - r, "SE")));
        foreach (var stat in Enum.GetValues<Stat>()) p.stats[stat] = (int)stat * 7;
        p.IncreasePowerupTier("flypack");
        p.IncreaseUpgradeAmount("headstart2000", 3);
    }
}
