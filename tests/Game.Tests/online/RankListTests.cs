/*
 * Checks how RankList turns a service answer into a RankListOutcome, a screen state with a
 * message, and what it does to the profile on the way. Each test opens an OnlineTestScope,
 * prepares the profile or network state it needs, then calls Apply with a literal answer or
 * Request with a callback. A failed answer must leave the stored list alone, while a good one
 * replaces it and merges the player's own record into the profile.
 */
using Tovrin.Online;
namespace Tovrin.GameTests.Online;

public sealed class RankListTests
{
    /// <summary>
    /// The first row is the player's own record, the other two are the list. "i" holds JSON inside
    /// a JSON string, so it needs a second parse, and only the own row carries week and medals
    /// there.
    /// </summary>
    private const string OwnAndTwo =
        "[{\"r\":2,\"s\":700,\"i\":\"{\\\"c\\\":\\\"GB\\\",\\\"w\\\":\\\"20185\\\",\\\"g\\\":1,\\\"s\\\":0,\\\"b\\\":0,\\\"nick\\\":\\\"Me\\\"}\"}," +
        "{\"r\":1,\"s\":900,\"i\":\"{\\\"nick\\\":\\\"Top\\\",\\\"c\\\":\\\"DE\\\"}\"}," +
        "{\"r\":2,\"s\":700,\"i\":\"{\\\"nick\\\":\\\"Me\\\",\\\"c\\\":\\\"GB\\\"}\"}]";

    /// <summary>
    /// An unreadable answer that mentions "status" hands back the state passed in, here the default
    /// None; without that word it becomes DataError.
    /// </summary>
    [Theory]
    [InlineData(null, PullListResult.NetError, "Net Error")]
    [InlineData("", PullListResult.NetError, "Net Error")]
    [InlineData("{\"status\":1,\"msg\":\"busy\"}", PullListResult.ServerError, "busy")]
    [InlineData("{\"status\":0,\"msg\":\"unknown user\"}", PullListResult.NoData, "unknown user")]
    [InlineData("{\"status\":0", PullListResult.None, "Data Error.")]    // state unchanged
    [InlineData("[\"status\"]", PullListResult.None, "Data Error.")]
    [InlineData("[]", PullListResult.DataError, "Data Error.")]
    [InlineData("{}", PullListResult.DataError, "Data Error.")]
    [InlineData("<html>oops</html>", PullListResult.DataError, "Data Error.")]
    [InlineData("[1,2,3]", PullListResult.DataError, "Data Error.")]
    public void Failed_answers_give_the_screen_state_and_message_and_keep_the_stored_list(string? answer, PullListResult state, string message)
    {
        using var scope = new OnlineTestScope();
        var stored = new TopRunListAdapter([new TopRun("Old", 1, 5, "GB")]);
        scope.Profile.TopRunData.PendingTopRun = stored;

        Assert.Equal(new RankListOutcome(state, message), RankList.Apply(answer));
        // Compares references, so an equal copy of the list would fail too.
        Assert.Same(stored, scope.Profile.TopRunData.PendingTopRun);
    }

    [Fact]
    public void A_status_object_without_status_shows_nothing()
    {
        using var scope = new OnlineTestScope();
        Assert.Equal(new RankListOutcome(PullListResult.NoData, null), RankList.Apply("{\"note\":\"status\"}", PullListResult.NoData));
    }

    [Fact]
    public void A_list_replaces_the_stored_rows_restores_the_own_record_and_raises_the_weekly_best()
    {
        using var scope = new OnlineTestScope();
        scope.Profile.WeeklyHighestScore = 500;

        Assert.Equal(new RankListOutcome(PullListResult.Success, "Get Successed."), RankList.Apply(OwnAndTwo));

        var rows = scope.Profile.TopRunData.PendingTopRun.list;
        // The own row stays first and is repeated at its place in the list: rows keep the order of
        // the answer and are not sorted by rank.
        Assert.Equal([("Me", 2, 700, "GB"), ("Top", 1, 900, "DE"), ("Me", 2, 700, "GB")],
            rows.Select(r => (r.playerName, r.rank, r.highestScore, r.coutryCode)));
        Assert.Equal(("Me", "GB", 1), (scope.Profile.TopRunData.playerName, scope.Profile.TopRunData.country, scope.Profile.TopRunData.hasGoldMedal));
        Assert.Equal(700, scope.Profile.WeeklyHighestScore);
        Assert.True(scope.Profile.Saves > 0);
    }

    [Fact]
    public void A_lower_own_score_leaves_the_weekly_best()
    {
        using var scope = new OnlineTestScope();
        scope.Profile.WeeklyHighestScore = 800;
        RankList.Apply(OwnAndTwo);
        Assert.Equal(800, scope.Profile.WeeklyHighestScore);
    }

    [Fact]
    public void Without_network_the_screen_says_net_error_at_once()
    {
        using var scope = new OnlineTestScope();
        scope.Environment.IsNetworkReachable = false;
        RankListOutcome? outcome = null;
        // Nothing is drained or ticked afterwards, so the callback has to run before Request
        // returns.
        RankList.Request(o => outcome = o);
        Assert.Equal(new RankListOutcome(PullListResult.NetError, "Net Error"), outcome);
    }
}
