/*
 * Covers the leaderboard client from the text it sends and parses up to the request queue.
 * VellCloud builds records, addresses and request fields; TopRunManager reads the answers, holds
 * the registration flag and queues requests; LeaderboardPrefs keeps what must outlast the session.
 * Tests that touch these shared instances or the preferences open an OnlineTestScope first, which
 * gives them a new data folder and resets the client. No service address is set unless a test sets
 * one.
 */
using System.Text.Json;
using Tovrin.Engine;
using Tovrin.Online;

namespace Tovrin.GameTests.Online;

public sealed class LeaderboardClientTests
{
    [Fact]
    public void Registration_record_keeps_its_layout_and_escapes_the_name()
    {
        // Compared character by character, spaces included, because the layout itself is part of
        // the contract.
        Assert.Equal("{\"c\":\"NOTSET\", \"w\":\"201753\", \"g\":0, \"s\":0, \"b\":0, \"nick\":\"Bob\"}", VellCloud.RegistrationRecord("Bob"));

        // The quote would close the nick early and add a second g and an extra x, and the final
        // backslash would swallow the closing quote. Reading the name back whole, with g still 0
        // and six fields, proves the escaping.
        const string tricky = "Ann\", \"g\":99, \"x\":\"\\";
        using var doc = JsonDocument.Parse(VellCloud.RegistrationRecord(tricky));
        Assert.Equal(tricky, doc.RootElement.GetProperty("nick").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("g").GetInt32());
        Assert.Equal(6, doc.RootElement.EnumerateObject().Count());
    }

    /// <summary>
    /// The record is taken from after the arrow with the last three characters dropped, whatever
    /// they are: both the bracket between two line breaks and "abc" go. Answers too short for that
    /// cut, or whose rest is not an object with content, must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData("user => {\"c\":\"GB\",\"w\":\"20185\",\"g\":1,\"s\":2,\"b\":3,\"nick\":\"Ann\"}\n)\n", "Ann")]
    [InlineData("x=> {\"nick\":\"B\"}abc", "B")]
    [InlineData("nick =>", null)]            // shorter than the slice
    [InlineData("nick=>ab", null)]
    [InlineData("nick but no arrow", null)]
    [InlineData("=> {}\n)\n", null)]         // an empty record is no registration
    [InlineData("=> [\"nick\"]\n)\n", null)]
    [InlineData("=> {\"nick\":\n)\n", null)]
    public void Name_lookup_answer_is_cut_safely(string answer, string? nick)
    {
        var record = TopRunManager.CutNameRecord(answer);
        Assert.Equal(nick, record?["nick"] as string);
    }

    /// <summary>
    /// Surrounding blanks, separators, square brackets and control characters go, while letters of
    /// other scripts stay. The text inside brackets is kept, and the 26 letters are cut to the
    /// first 20. A name made only of refused characters ends up empty.
    /// </summary>
    [Theory]
    [InlineData("  Zed  ", "Zed")]
    [InlineData("a,b;c", "abc")]
    [InlineData("[ff0000]Red", "ff0000Red")]
    [InlineData("tab\there\n", "tabhere")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData(" ,; ", "")]
    [InlineData("Ünïcødé 名前", "Ünïcødé 名前")]
    public void Names_are_cleaned_of_what_the_service_refuses(string typed, string clean)
    {
        Assert.Equal(clean, LeaderboardNames.Clean(typed));
    }

    [Fact]
    public void Placeholder_or_missing_device_id_is_replaced_by_the_random_installation_id()
    {
        using var scope = new OnlineTestScope();
        // Nothing is stored yet, so the id of the installation answers.
        Assert.Equal(DeviceId.Value, VellCloud.GetUid());
        Assert.Equal(32, VellCloud.GetUid().Length);

        // A stored placeholder counts as no id; the real value stored afterwards wins over the
        // installation id.
        LeaderboardPrefs.SetString(LeaderboardPrefs.DeviceUid, VellCloud.PlaceholderUid);
        Assert.Equal(DeviceId.Value, VellCloud.GetUid());

        LeaderboardPrefs.SetString(LeaderboardPrefs.DeviceUid, "0123456789abcdef0123456789abcdef");
        Assert.Equal("0123456789abcdef0123456789abcdef", VellCloud.GetUid());
    }

    [Fact]
    public void Waiting_score_is_masked_in_the_preferences_with_the_configured_mask()
    {
        using var scope = new OnlineTestScope();
        // A missing key must read as 0 and not as 0 combined with the mask, which would look like
        // a real score. The end of the test repeats this under another mask.
        Assert.Equal(0, LeaderboardPrefs.ReadMaskedScore());
        LeaderboardPrefs.WriteMaskedScore(1234);
        // The mask is applied with exclusive or, so applying it a second time gives the score
        // back.
        Assert.Equal(1234 ^ OnlineSettings.DefaultScoreMask, Preferences.GetInt(LeaderboardPrefs.Score));
        Assert.Equal(1234, LeaderboardPrefs.ReadMaskedScore());

        OnlineSettings.SetScoreMask(0x1111);
        LeaderboardPrefs.Delete(LeaderboardPrefs.Score);
        Assert.Equal(0, LeaderboardPrefs.ReadMaskedScore());
    }

    [Fact]
    public void Period_field_goes_last_month_before_week_before_day()
    {
        using var scope = new OnlineTestScope();
        var cloud = VellCloud.Instance;
        // Week and day are both filled in, and only the week may be sent. The pull below fills in
        // month and week, and there the month wins. The comparisons also fix the order of the
        // fields.
        var push = cloud.GetUrlDic(VellCloud.RequestCommand.PushScore, "", "Highscores", 42, 0, 0, "", "20185", "20180201");
        Assert.Equal(["uid", "tag", "score", "week"], push.Keys);
        Assert.Equal("42", push["score"]);
        var pull = cloud.GetUrlDic(VellCloud.RequestCommand.PullList, null, "Highscores", 0, 0, 19, "201802", "20185", "");
        Assert.Equal(["uid", "tag", "start", "end", "month"], pull.Keys);
        // This command sends no fields, even with all arguments filled in.
        Assert.Empty(cloud.GetUrlDic(VellCloud.RequestCommand.GetServerTime, "x", "t", 1, 1, 1, "m", "w", "d"));
        Assert.Equal(["uuid"], cloud.GetUrlDic(VellCloud.RequestCommand.GetUserName, null, null, 0, 0, 0, null, null, null).Keys);
    }

    [Fact]
    public void Path_table_and_commands_past_the_table_give_the_base_address()
    {
        using var scope = new OnlineTestScope();
        // The trailing slash is dropped on setting; otherwise the joined paths below would hold
        // two in a row.
        OnlineSettings.SetLeaderboardUrl("http://127.0.0.1:5080/");
        Assert.Equal("http://127.0.0.1:5080/index/commit_info", VellCloud.Instance.GetUrl(VellCloud.RequestCommand.Register));
        Assert.Equal("http://127.0.0.1:5080/index/mobile_sv", VellCloud.Instance.GetUrl(VellCloud.RequestCommand.PullList));
        Assert.Equal("http://127.0.0.1:5080", VellCloud.Instance.GetUrl(VellCloud.RequestCommand.None));
    }

    [Fact]
    public void User_info_without_nick_is_not_sent_and_the_listener_hears_null_at_once()
    {
        using var scope = new OnlineTestScope();
        // The starting text tells a listener that was called with null from one that was not
        // called at all.
        string? heard = "nothing yet";
        Assert.Null(VellCloud.Instance.UpdateUserInfo("{\"c\":\"GB\"}", s => heard = s));
        Assert.Null(heard);

        // Marked as registered so that only the missing nick can be the reason that nothing is
        // stored.
        TopRunManager.Instance.hasRegister = true;
        TopRunManager.Instance.UpdateUserInfo("{\"c\":\"GB\"}", null);
        Assert.False(LeaderboardPrefs.Has(LeaderboardPrefs.UserInfo));
    }

    [Theory]
    [InlineData("<html><body>Sign in</body></html>")]
    [InlineData("Bob")]
    [InlineData("1514764800.5 seconds")]
    public void A_registration_answer_without_status_never_becomes_the_name(string answer)
    {
        using var scope = new OnlineTestScope();
        var name = scope.Profile.TopRunData.playerName;
        TopRunManager.Instance.RegisterListener(answer);
        Assert.Equal(name, scope.Profile.TopRunData.playerName);
    }

    /// <summary>
    /// Only the number 1 registers. The text "1", a record cut short and an empty answer all count
    /// as a refusal.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":1}", true)]
    [InlineData("{\"status\":0,\"msg\":\"no\"}", false)]
    [InlineData("{\"status\":\"1\"}", false)]
    [InlineData("{\"status\"", false)]
    [InlineData("", false)]
    public void Registration_status_decides_the_flag_and_is_stored(string answer, bool registered)
    {
        using var scope = new OnlineTestScope();
        TopRunManager.Instance.RegisterListener(answer);
        Assert.Equal(registered, TopRunManager.Instance.hasRegister);
        Assert.Equal(registered ? 1 : 0, Preferences.GetInt(LeaderboardPrefs.NetRegister));
    }

    [Fact]
    public void A_queued_push_is_kept_for_the_next_start()
    {
        using var scope = new OnlineTestScope();
        var manager = TopRunManager.Instance;
        // Without registration the push cannot go out yet: it stays in the queue marked as
        // waiting, and its week and score also go to the preferences, from where a later session
        // can resume.
        manager.hasRegister = false;
        manager.PushScore(800, "", "20185", "", null);
        Assert.Contains(manager.requestDataForWWW, e => e.command == VellCloud.RequestCommand.PushScore && e.waiting);
        Assert.Equal("20185", LeaderboardPrefs.GetString(LeaderboardPrefs.Week));
        Assert.Equal(800, LeaderboardPrefs.ReadMaskedScore());
    }

    [Fact]
    public void Without_network_nothing_is_attempted_or_stored()
    {
        using var scope = new OnlineTestScope();
        scope.Environment.IsNetworkReachable = false;
        var manager = TopRunManager.Instance;
        // Registered, so the missing network is the only thing holding the three calls back.
        manager.hasRegister = true;
        manager.PushScore(800, "", "20185", "", null);
        manager.UpdateUserName("Zed", null);
        manager.PullList("Highscores", 0, 19, "", "20185", "", null);
        Assert.Empty(manager.requestDataForWWW);
        Assert.False(LeaderboardPrefs.Has(LeaderboardPrefs.Week));
        Assert.False(LeaderboardPrefs.Has(LeaderboardPrefs.UserName));
    }
}
