using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// The weekly medal award. After each service time, when the week has moved on from the one
/// last settled, the player's own row of that week is pulled: rank 1–3 earns gold, 4–10 silver,
/// 11–20 bronze. A first start or a reinstall first restores the record kept by the service.
/// </summary>
public static class UpdateMedals
{
    /// <summary>The week id a new profile starts with; no game has medals to settle for it.</summary>
    public const string InitialWeek = "201753";

    /// <summary>Whether this installation has settled medals before (false on a first start or reinstall).</summary>
    public static bool hasOldUseInfo
    {
        get => UpdateMedalsHostState.Current.hasOldUseInfo;
        set => UpdateMedalsHostState.Current.hasOldUseInfo = value;
    }

    public static bool HasUpdateMedals() => DateManager.RankWeekString == LeaderboardProfile.Current.TopRunData.weekstring;

    public static void UpdateUserInfo()
    {
        hasOldUseInfo = DateManager.RankWeekString != InitialWeek && LeaderboardPrefs.Has(LeaderboardPrefs.FirstUpdateUserInfo);
        LeaderboardPrefs.SetInt(LeaderboardPrefs.FirstUpdateUserInfo, 1);
        CheckWeek();
    }

    private static void CheckWeek()
    {
        var profile = LeaderboardProfile.Current;
        if (DateManager.RankWeekString == null || DateManager.RankWeekString == profile.TopRunData.weekstring) return;
        profile.ResetWeeklyHighestScore(0);
        profile.HasNewHighScoreNotice = false;
        var settledWeek = profile.TopRunData.SettledWeek; // a pull for an empty week would be refused
        TopRunManager.Instance.PullOwnRowForMedals(settledWeek, s => UpdateUserInfoListener(s, settledWeek));
    }

    /// <summary>The own-row answer for the week last settled.</summary>
    public static void UpdateUserInfoListener(string? s) => UpdateUserInfoListener(s, null);

    private static void UpdateUserInfoListener(string? s, string? askedWeek)
    {
        if (string.IsNullOrEmpty(s) || s.Contains("\"status\"", StringComparison.Ordinal)) return;
        if (LeaderboardJson.Decode(s) is not List<object?> { Count: > 0 } rows) return;
        if (rows[0] is not Dictionary<string, object?> { Count: > 0 } own) return;

        var profile = LeaderboardProfile.Current;
        var data = profile.TopRunData;

        if (own.ContainsKey("r") && hasOldUseInfo)
        {
            if (askedWeek != null && askedWeek != data.SettledWeek)
            {
                // The settled week changed while this pull was out (settled already, or restored
                // from the service): this row must not pay. Ask again for the week now on record.
                CheckWeek();
                return;
            }
            if (LeaderboardJson.TryGetInt(own, "r", out var rank))
            {
                if (rank is >= 1 and <= 3) data.hasGoldMedal++;
                else if (rank is >= 4 and <= 10) data.hasSliverMedal++;
                else if (rank is >= 11 and <= 20) data.hasBronzeMedal++;
            }
            data.weekstring = DateManager.RankWeekString ?? data.weekstring;
            profile.TopRunDataHasChanged();
            TopRunManager.Instance.UpdateUserInfo(data.ToUserInfo(), null);
        }
        else if (own.ContainsKey("i") && !hasOldUseInfo)
        {
            if (LeaderboardJson.GetString(own, "i") is not { } infoText) return;
            if (LeaderboardJson.DecodeNonEmptyObject(infoText) is not { } record) return;
            data.PopulateFromJson(record);
            hasOldUseInfo = true;
            UpdateUserInfo();
            profile.SaveIfDirty();
        }
    }

    public static void Reset() => hasOldUseInfo = false;
}

/// <summary>What <see cref="UpdateMedals"/> keeps for one host.</summary>
internal sealed class UpdateMedalsHostState
{
    public static UpdateMedalsHostState Current => HostContext.Current.Services.GetOrAdd<UpdateMedalsHostState>();

    public bool hasOldUseInfo;
}
