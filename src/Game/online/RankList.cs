namespace Tovrin.Online;

/// <summary>How the last list pull for the rank screen ended.</summary>
public enum PullListResult
{
    NetError = 0,
    NoData = 1,
    DataError = 2,
    ServerError = 3,
    Success = 4,
    None = 5,
}

/// <summary>The rank screen's state after an answer, and the short message to show (null: show nothing).</summary>
public readonly record struct RankListOutcome(PullListResult State, string? Message);

/// <summary>
/// The rank screen's list pull: asks the week clock for this week's top 20, and turns the
/// answer into rows kept in the profile plus a state and message for the screen.
/// </summary>
public static class RankList
{
    public const string NetErrorMessage = "Net Error";
    public const string DataErrorMessage = "Data Error.";
    public const string SuccessMessage = "Get Successed.";

    /// <summary>Pulls this week's list; <paramref name="onOutcome"/> runs once the answer is in (or at once without a network).</summary>
    public static void Request(Action<RankListOutcome> onOutcome, PullListResult current = PullListResult.None)
    {
        if (!LeaderboardEnvironment.IsNetworkReachable)
        {
            onOutcome(new RankListOutcome(PullListResult.NetError, NetErrorMessage));
            return;
        }
        DateManager.AddServerTimeCallBack(DateManager.PullListKey, s => onOutcome(Apply(s, current)));
        DateManager.SetRankWeekString(0, true);
    }

    /// <summary>
    /// Reads a pull answer: a list whose first row is the player's own, each row {"r","s","i"}
    /// with "i" a JSON text holding "nick" and "c". On success the rows replace the stored list.
    /// </summary>
    public static RankListOutcome Apply(string? s, PullListResult current = PullListResult.None)
    {
        if (string.IsNullOrEmpty(s)) return new RankListOutcome(PullListResult.NetError, NetErrorMessage);
        if (s.Contains("\"status\"", StringComparison.Ordinal))
        {
            var error = LeaderboardJson.DecodeNonEmptyObject(s);
            if (error == null) return new RankListOutcome(current, DataErrorMessage);
            if (!error.TryGetValue("status", out var status)) return new RankListOutcome(current, null);
            var state = status is long and 1 ? PullListResult.ServerError : PullListResult.NoData;
            return new RankListOutcome(state, LeaderboardJson.GetString(error, "msg") ?? "");
        }
        if (LeaderboardJson.Decode(s) is not List<object?> { Count: > 0 } answer || answer[0] is not Dictionary<string, object?> own)
            return new RankListOutcome(PullListResult.DataError, DataErrorMessage);

        var profile = LeaderboardProfile.Current;
        var rows = new List<TopRun>(answer.Count);
        foreach (var element in answer)
            if (element is Dictionary<string, object?> row) rows.Add(ToTopRun(row));

        if (DecodeRecord(own) is { } ownRecord) profile.TopRunData.PopulateFromJson(ownRecord);
        if (LeaderboardJson.TryGetInt(own, "s", out var ownScore) && ownScore > profile.WeeklyHighestScore)
            profile.RaiseWeeklyHighestScore(ownScore);

        profile.TopRunData.PendingTopRun = new TopRunListAdapter(rows);
        profile.TopRunDataHasChanged();
        return new RankListOutcome(PullListResult.Success, SuccessMessage);
    }

    private static TopRun ToTopRun(Dictionary<string, object?> row)
    {
        LeaderboardJson.TryGetInt(row, "r", out var rank);
        LeaderboardJson.TryGetInt(row, "s", out var score);
        var record = DecodeRecord(row);
        var name = record != null ? LeaderboardJson.GetString(record, "nick") : null;
        var country = record != null ? LeaderboardJson.GetString(record, "c") : null;
        return new TopRun(name, rank, score, country);
    }

    private static Dictionary<string, object?>? DecodeRecord(Dictionary<string, object?> row) =>
        LeaderboardJson.GetString(row, "i") is { } text ? LeaderboardJson.DecodeNonEmptyObject(text) : null;
}
