using Tovrin.Profile;
using Tovrin.Text;
using Tovrin.UI.Screens;

namespace Tovrin.UI.Meta;

/// <summary>The free-coins page's state lines: the free gift's cool-down and today's daily word.</summary>
public static class EarnCoinsText
{
    /// <summary>"Ready now…" once the gift's cool-down is over, else the time left.</summary>
    public static string Gift(FreeGiftClock clock, DateTime now) =>
        clock.IsCoolingDownOver(now)
            ? Strings.Get(LanguageKey.EARN_COINS_GIFT_READY)
            : Strings.Format(LanguageKey.EARN_COINS_GIFT_WAIT, clock.GetCoolingDownTime(now));

    /// <summary>Letters of today's word found so far, and its length.</summary>
    public static (int Found, int Length) Letters(string word, int mask)
    {
        var length = Math.Min(word.Length, 32);
        var found = 0;
        for (var i = 0; i < length; i++)
            if ((mask & (1 << i)) != 0) found++;
        return (found, word.Length);
    }

    /// <summary>No word yet, the letters found so far, or done for today.</summary>
    public static string DailyWord(string word, int mask, bool complete)
    {
        if (word.Length == 0) return Strings.Get(LanguageKey.EARN_COINS_DAILY_NONE);
        if (complete) return Strings.Get(LanguageKey.EARN_COINS_DAILY_DONE);
        var (found, length) = Letters(word, mask);
        return Strings.Format(LanguageKey.EARN_COINS_DAILY_PROGRESS, found, length);
    }

    public static string DailyWord(PlayerInfo profile) =>
        DailyWord(profile.dailyWord, profile.dailyWordUnlockedMask, profile.isDailyWordComplete());

    public static string Streak(PlayerInfo profile)
    {
        var today = false;
        return Strings.Format(LanguageKey.EARN_COINS_DAILY_STREAK, profile.GetDailyWordDaysInARow(ref today));
    }
}
