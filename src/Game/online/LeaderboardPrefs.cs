using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// The leaderboard's keys in the preferences store. Every change is written to disk at once:
/// an unconfirmed score or name must survive the game being killed.
/// </summary>
public static class LeaderboardPrefs
{
    public const string DeviceUid = "DeviceUid";
    public const string NetRegister = "NetRegister";
    public const string Week = "Week";
    public const string Score = "Score";
    public const string UserName = "UserName";
    public const string UserInfo = "UserInfo";
    public const string UpdateUserName = "UpdateUserName";
    public const string UpdateUserInfo = "UpdateUserInfo";
    public const string FirstUpdateUserInfo = "FirstUpdateUserInfo";

    public static bool Has(string key) => Preferences.HasKey(key);

    public static string GetString(string key) => Preferences.GetString(key);

    public static int GetInt(string key, int defaultValue = 0) => Preferences.GetInt(key, defaultValue);

    public static void SetString(string key, string value)
    {
        Preferences.SetString(key, value);
        Preferences.Save();
    }

    public static void SetInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    public static void Delete(string key)
    {
        Preferences.DeleteKey(key);
        Preferences.Save();
    }

    /// <summary>The waiting score, stored XOR-ed with the mask; a missing value reads as 0.</summary>
    public static int ReadMaskedScore()
    {
        var mask = OnlineSettings.ScoreMask;
        return Preferences.GetInt(Score, mask) ^ mask;
    }

    public static void WriteMaskedScore(int score) => SetInt(Score, score ^ OnlineSettings.ScoreMask);
}
