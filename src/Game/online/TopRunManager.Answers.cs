using Tovrin.Engine;
using Cmd = Tovrin.Online.VellCloud.RequestCommand;

namespace Tovrin.Online;

/// <summary>The manager's own listeners: what each answer of the service changes.</summary>
public sealed partial class TopRunManager
{
    /// <summary>Country codes the service stores for a player whose country is not known yet.</summary>
    public const string UnsetCountry = "NOTSET";

    /// <summary>
    /// The lookup answer: a known device gets "… => {record}" plus three trailing characters;
    /// anything else (or no answer) means the device is not known and registers.
    /// </summary>
    public void GetUserNameListener(string? s)
    {
        ClearHandle(Cmd.GetUserName);
        if (string.IsNullOrEmpty(s) || !s.Contains("nick", StringComparison.Ordinal))
        {
            Register(Data.playerName, null);
            return;
        }
        var record = CutNameRecord(s);
        hasRegister = record != null;
        LeaderboardPrefs.SetInt(LeaderboardPrefs.NetRegister, hasRegister ? 1 : 0);
        if (record == null)
        {
            Register(Data.playerName, null);
            return;
        }
        Data.PopulateFromJson(record);
        if (Data.country == UnsetCountry) RequestCountryCode(null);
    }

    /// <summary>
    /// The record inside a lookup answer: from three characters after the first "=>" up to the
    /// last three characters. Too short an answer, or one that is not a JSON object there, gives null.
    /// </summary>
    public static Dictionary<string, object?>? CutNameRecord(string answer)
    {
        var arrow = answer.IndexOf("=>", StringComparison.Ordinal);
        if (arrow < 0) return null;
        var from = arrow + 3;
        var to = answer.Length - 3;
        if (to <= from) return null;
        return LeaderboardJson.DecodeNonEmptyObject(answer[from..to]);
    }

    public void RegisterListener(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            hasRegister = false;
        }
        else if (s.Contains("\"status\"", StringComparison.Ordinal))
        {
            var answer = LeaderboardJson.DecodeNonEmptyObject(s);
            if (answer == null) hasRegister = false;
            else if (answer.TryGetValue("status", out var status))
            {
                hasRegister = status is long and 1;
                if (hasRegister) RequestCountryCode(null);
            }
            else if (hasRegister) RequestCountryCode(null);
        }
        else
        {
            // Without a status this is not an answer of the service (a portal page, a proxy's
            // error text); it must not become the player's name. The flag stays as it was.
            Log.Warning("Registration answer has no status; ignored.");
        }
        ClearHandle(Cmd.Register);
        LeaderboardPrefs.SetInt(LeaderboardPrefs.NetRegister, hasRegister ? 1 : 0);
    }

    public void RequestCountryCodeListener(string? s)
    {
        var answer = LeaderboardJson.DecodeNonEmptyObject(s);
        if (answer == null || LeaderboardJson.GetString(answer, "country_code") is not { } code) return;
        if (code.Length != 2 || !code.All(char.IsAsciiLetter))
        {
            Log.Warning("Country lookup answered a code that is not two letters; ignored.");
            return;
        }
        Data.country = code;
        LeaderboardProfile.Current.TopRunDataHasChanged();
        UpdateUserInfo(Data.ToUserInfo(), null);
    }

    public void PushScoreListener(string? s)
    {
        ClearHandle(Cmd.PushScore);
        if (!LeaderboardJson.IsSuccess(s)) return;
        LeaderboardProfile.Current.SetWeeklyHighestScore();
        LeaderboardPrefs.Delete(LeaderboardPrefs.Week);
        LeaderboardPrefs.Delete(LeaderboardPrefs.Score);
    }

    public void UpdateUserNameListener(string? s)
    {
        ClearHandle(Cmd.UpdateUserName);
        if (!LeaderboardJson.IsSuccess(s)) return;
        LeaderboardPrefs.Delete(LeaderboardPrefs.UserName);
        LeaderboardPrefs.SetInt(LeaderboardPrefs.UpdateUserName, 1);
    }

    public void UpdateUserInfoListener(string? s)
    {
        ClearHandle(Cmd.UpdateUserInfo);
        if (!LeaderboardJson.IsSuccess(s)) return;
        LeaderboardPrefs.Delete(LeaderboardPrefs.UserInfo);
        LeaderboardPrefs.SetInt(LeaderboardPrefs.UpdateUserInfo, 1);
    }

    public void GetServerTimeListener(string? s) => ClearHandle(Cmd.GetServerTime);

    /// <summary>
    /// After a pull: when the service holds no country for the player (its own row's "c" is empty
    /// or "NOTSET"), look the country up.
    /// </summary>
    public void RequestLeaderBoardsListener(string? s, bool medalPull)
    {
        ClearHandle(Cmd.PullList, medalPull);
        if (string.IsNullOrEmpty(s) || s.Contains("\"status\"", StringComparison.Ordinal)) return;
        if (LeaderboardJson.Decode(s) is not List<object?> { Count: > 0 } rows) return;
        if (rows[0] is not Dictionary<string, object?> { Count: > 0 } own) return;
        if (LeaderboardJson.GetString(own, "i") is not { } infoText) return;
        if (LeaderboardJson.DecodeNonEmptyObject(infoText) is not { } info) return;
        if (!info.TryGetValue("c", out var c)) return;
        if (c is string code && (code.Length == 0 || code == UnsetCountry)) RequestCountryCode(null);
    }
}
