using System.Globalization;
using System.Net;
using System.Text.Json;
using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// The leaderboard's request layer: turns each command into the service URL and its form
/// fields and starts the request. Every operation calls its listener once with the answer,
/// or with null when the request failed.
/// </summary>
public sealed class VellCloud
{
    public enum RequestCommand
    {
        Register = 0,
        UpdateUserInfo = 1,
        PushScore = 2,
        PullList = 3,
        GetUserName = 4,
        GetServerTime = 5,
        UpdateUserName = 6,
        None = 7,
    }

    public const string PlaceholderUid = "qmv";

    private static readonly string[] Paths =
    [
        "/index/commit_info", // Register
        "/index/commit_info", // UpdateUserInfo
        "/index/commit",      // PushScore
        "/index/mobile_sv",   // PullList
        "/index/getname",     // GetUserName
        "/index/gettime",     // GetServerTime
        "/index/upname",      // UpdateUserName
    ];

    /// <summary>The host's leaderboard service client.</summary>
    public static VellCloud Instance => HostContext.Current.Services.GetOrAdd(static () => new VellCloud());

    private VellCloud() { }

    public string LeaderBoardUrl => OnlineSettings.LeaderBoardUrl;

    public string GetUrl(RequestCommand cmd) =>
        (int)cmd is >= 0 and < 7 ? LeaderBoardUrl + Paths[(int)cmd] : LeaderBoardUrl;

    /// <summary>The form fields of a command; the period field goes last, month before week before day.</summary>
    public Dictionary<string, string> GetUrlDic(RequestCommand cmd, string? info, string? rankTag, int score,
        int startIdx, int endIdx, string? month, string? week, string? day)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        switch (cmd)
        {
            case RequestCommand.Register:
            case RequestCommand.UpdateUserInfo:
                fields["uid"] = GetUid();
                if (!string.IsNullOrEmpty(info)) fields["info"] = info;
                break;
            case RequestCommand.PushScore:
                fields["uid"] = GetUid();
                fields["tag"] = rankTag ?? "";
                fields["score"] = score.ToString(CultureInfo.InvariantCulture);
                if (!string.IsNullOrEmpty(info)) fields["info"] = info;
                break;
            case RequestCommand.PullList:
                fields["uid"] = GetUid();
                fields["tag"] = rankTag ?? "";
                fields["start"] = startIdx.ToString(CultureInfo.InvariantCulture);
                fields["end"] = endIdx.ToString(CultureInfo.InvariantCulture);
                break;
            case RequestCommand.GetUserName:
                fields["uuid"] = GetUid();
                break;
            case RequestCommand.UpdateUserName:
                fields["uuid"] = GetUid();
                fields["nick"] = info ?? "";
                break;
        }
        if (cmd is RequestCommand.PushScore or RequestCommand.PullList)
        {
            if (!string.IsNullOrEmpty(month)) fields["month"] = month;
            else if (!string.IsNullOrEmpty(week)) fields["week"] = week;
            else if (!string.IsNullOrEmpty(day)) fields["day"] = day;
        }
        return fields;
    }

    /// <summary>
    /// The device id sent as "uid"/"uuid": the stored one, or (when absent or the old
    /// placeholder) the installation's random 128-bit id, which is then stored. Never logged.
    /// </summary>
    public static string GetUid()
    {
        var stored = TopRunManager.GetDeviceUid();
        if (stored != PlaceholderUid && stored.Length > 0) return stored;
        var id = DeviceId.Value;
        TopRunManager.UpdateDeviceUid(id);
        return id;
    }

    public HttpRequestHandle RequestServerSecTime(Action<string?> listener) =>
        Send(RequestCommand.GetServerTime, new Dictionary<string, string>(), listener);

    public HttpRequestHandle RequestCloudName(Action<string?> listener) =>
        Send(RequestCommand.GetUserName, GetUrlDic(RequestCommand.GetUserName, null, null, 0, 0, 0, null, null, null), listener);

    public HttpRequestHandle RequestLeaderBoardsData(string rankTag, int startIdx, int endIdx, Action<string?> listener,
        string? month, string? week, string? day)
    {
        var fields = GetUrlDic(RequestCommand.PullList, null, rankTag, 0, startIdx, endIdx, month, week, day);
        // The list's listener sees null rather than an empty text.
        return Send(RequestCommand.PullList, fields, s => listener(string.IsNullOrEmpty(s) ? null : s));
    }

    public HttpRequestHandle SubmitScore(string rankTag, int score, string? infoJsonStr, Action<string?> listener,
        string? month, string? week, string? day) =>
        Send(RequestCommand.PushScore, GetUrlDic(RequestCommand.PushScore, infoJsonStr, rankTag, score, 0, 0, month, week, day), listener);

    public HttpRequestHandle SubmitName(string name, Action<string?> listener) =>
        Send(RequestCommand.UpdateUserName, GetUrlDic(RequestCommand.UpdateUserName, name, null, 0, 0, 0, null, null, null), listener);

    /// <summary>Registers the device with a first record that carries only the name.</summary>
    public HttpRequestHandle RegisterUser(string name, Action<string?> listener) =>
        Send(RequestCommand.UpdateUserInfo,
            GetUrlDic(RequestCommand.UpdateUserInfo, RegistrationRecord(name), null, 0, 0, 0, null, null, null), listener);

    /// <summary>Sends a full record; one without "nick" is not sent and the listener gets null at once.</summary>
    public HttpRequestHandle? UpdateUserInfo(string? infoStr, Action<string?> listener)
    {
        if (string.IsNullOrEmpty(infoStr) || !infoStr.Contains("nick", StringComparison.Ordinal))
        {
            listener(null);
            return null;
        }
        return Send(RequestCommand.Register, GetUrlDic(RequestCommand.Register, infoStr, null, 0, 0, 0, null, null, null), listener);
    }

    /// <summary>
    /// Asks the geo-IP service about an address (empty: the caller's own). Off unless its address
    /// is set. The listener runs only when there was an answer.
    /// </summary>
    public HttpRequestHandle? RequestCountryCode(string ipStr, Action<string> listener)
    {
        var baseUrl = OnlineSettings.GeoIpUrl;
        if (baseUrl.Length == 0) return null;
        if (ipStr.Length > 0 && !IPAddress.TryParse(ipStr, out _))
        {
            Log.Warning("Country lookup skipped: not an IP address.");
            return null;
        }
        return VellHttpHelper.Instance.MakeRequest(baseUrl + Uri.EscapeDataString(ipStr), s => { if (s != null) listener(s); }, null);
    }

    /// <summary>Asks an address-echo service for the caller's address. Nothing calls it; off without an address.</summary>
    public HttpRequestHandle? RequestIpAddress(Action<string> listener)
    {
        var url = OnlineSettings.IpEchoUrl;
        if (url.Length == 0) return null;
        return VellHttpHelper.Instance.MakeRequest(url, s => { if (s != null) listener(s); }, null);
    }

    /// <summary>
    /// {"c":"NOTSET", "w":"201753", "g":0, "s":0, "b":0, "nick":name}: one space after each comma,
    /// none around the colons, the name written as an escaped JSON string.
    /// </summary>
    public static string RegistrationRecord(string name) =>
        "{\"c\":\"NOTSET\", \"w\":\"" + TopRunData.NewWeekString + "\", \"g\":0, \"s\":0, \"b\":0, \"nick\":" +
        JsonSerializer.Serialize(name) + "}";

    private static HttpRequestHandle Send(RequestCommand cmd, Dictionary<string, string> fields, Action<string?> listener) =>
        VellHttpHelper.Instance.MakeRequest(Instance.GetUrl(cmd), listener, fields);
}
