/*
 * Fills one PlayerInfo in place with fixed, recognisable values, through both plain assignments
 * and its mutating methods. SaveFileFuzzTests turns the result into payload bytes and then damages
 * them, so the odd characters, signs and large numbers chosen here decide what the reader meets.
 * Some calls depend on earlier ones, so keep their order when adding a value.
 */
using Tovrin.Online;
using Tovrin.Profile;
namespace Tovrin.GameTests.Profile;

internal static class ProfileFixtures
{
    /// <summary>Gives every persisted value something other than its fresh or absent default.</summary>
    public static void FillEveryValue(PlayerInfo p)
    {
        p.amountOfCoins = 1234;
        p.highestScore = 98765;
        p.InitDailyWord("TRAIN", 3600);
        // The five letters are all different, so one pickup each completes the word; InitDailyWord
        // has to come first.
        foreach (var letter in "TRAIN") p.PickedupLetter(letter); // complete and paid out
        p.currentCharacter = 3;
        // Because this resets progress, it must run before the 7 is set below.
        p.InitCurrentTaskSet(4, 3, resetProgress: true);
        p.SetCurrentTaskProgress(1, 7);
        p.CollectSymbol(2, 9);
        p.CollectSymbol(12, 1);
        p.amountOfChestesOpened = 11;
        p.amountOfSuperChestesOpened = 12;
        p.amountOfMiniChestesOpened = 13;
        p.tutorialCompleted = true;
        // The first name holds a comma and a semicolon, both of which ProfileText uses as
        // separators, so a plain join would split it.
        p.TopRunData.PendingTopRun = new TopRunListAdapter([new TopRun("Ann, the; best", 1, 500, "SE"), new TopRun("Bo", 2, 400, "NO")]);
        p.TopRunData.weekstring = "20185";
        p.TopRunData.country = "DE";
        p.TopRunData.playerName = "Runner;One,%";
        p.TopRunData.hasGoldMedal = 1;
        p.TopRunData.hasSliverMedal = 2;
        p.TopRunData.hasBronzeMedal = 3;
        p.SetAchievementProgress(40, 17);
        p.SetAchievementProgress(0, -2);
        p.hasDoubleCoins = true;
        // Assigned after the word was completed, so whatever completion did to the streak, 4 is
        // what remains.
        p.dailyWordInRow = 4;
        p.numberOfRunsSinceLastGuideline = 2;
        p.hasShownHoverboardPopup = true;
        p.weeklyHighestScore = 4321;
        p.hasShownPlayerMenuPopup = true;
        p.shouldShowPlayerMenuPopup = true;
        p.hasShownHoverboardCustomizationPopup = true;
        p.hasShownTurboHeadstartIntroductionPopup = true;
        p.shouldShowHoverboardPopup = true;
        p.shouldShowDuelsBreadcrumb = false;
        p.hasShownMission1Popup = true;
        p.shouldShowMission1Popup = true;
        p.hasShownMission2Popup = true;
        p.shouldShowMission2Popup = true;
        p.dailyWordLastPayoutDayOfYear = 200;
        p.MarkHelmetAsSeen("5");
        p.UnlockHelmet("5");
        p.UnlockHelmet("7");
        // Helmet 7 ends locked while 5 stays unlocked; swapping this with the unlock would leave 7
        // unlocked.
        p.LockHelm("7");
        p.currentHelmet = "5";
        p.previousHelmet = "7";
        p.numberOfBreadCrumbsShownOnFrontPage = 6;
        p.IncrementUnreportedGames();
        p.AddTransactionToHistory("order-1", "coins_pack");
        p.AddTransactionToHistory("order-2", "keys_pack");
        p.MarkCharacterAsSeen(3);
        p.neverAskForRating = true;
        p.lastVersionRated = "1.2.3";
        p.amountOfKeys = 42;
        p.hasReceivedFirstMBKey = true;
        p.hasReceivedFirstSMBKey = true;
        p.lastPlayDate = "2024-06-01";
        p.hasShownKeysPopup = true;
        // Character 3 gets two themes and 5 gets one, which covers several keys and a list longer
        // than one.
        p.UnlockTheme(3, 1);
        p.UnlockTheme(3, 2);
        p.UnlockTheme(5, 1);
        p.SetLastSelectedTheme(3, 2);
        p.ThemeSeen(3, 2);
        // Each entry has ten fields and a trailing comma, so commas alone cannot mark where one
        // reward ends.
        p.pendingRewards = ["Chest,coins,1000,0,0,0,0,0,0,0,", "SuperChest,keys,2,0,0,0,0,0,0,0,"];
        p.remoteNotificationsEnabled = false;
        // Above int.MaxValue (2,147,483,647), so reading it as a 32-bit number cannot give it
        // back.
        p.lastEventID = 9_000_000_000L;
        p.lastEventItemID = "event-7";
        // One hour earlier than the hourly value below, so a mix-up of the two would show.
        p.dailyInterstitialsTimeLeft = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        p.hourlyInterstitialsTimeLeft = new DateTime(2030, 1, 2, 4, 4, 5, DateTimeKind.Utc);
        p.numberOfInterstitialsPerDay = 3;
        p.numberOfInterstitialsPerHour = 1;
        p.isSaveMePopupEnabled = false; // differs from the tutorial flag on purpose
        p.numberOfRuns = 77;
        p.lastCharacterSentToServer = 3;
        p.lastCharacterThemeSentToServer = 2;
        p.firstRain = false;
        p.firstInstallDate = new DateTime(2023, 12, 31, 23, 59, 7, DateTimeKind.Utc);
        p.stats[Stat.TaskCompleted] = 5;
        p.stats[Stat.KeysCollected] = 12;
        p.HelmetUserData = "5=1:True:False:True";
        p.lastShowWatchVideoPopupDate = new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Utc);
        p.taskCompletedSum = 9;
        p.IncreasePowerupTier("shield");
        p.IncreasePowerupTier("shield");
        p.IncreaseUpgradeAmount("headstart2000", 4);
    }
}
