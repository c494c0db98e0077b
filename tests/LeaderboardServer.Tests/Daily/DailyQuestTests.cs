/*
 * Checks the daily-word exchange from both ends: the client's requests and its acceptance of
 * answers, and the server's answer format and key rules. An answer is ten fields joined by
 * semicolons, with a SHA-1 digest in field 3 that ties the others to the request key and a shared
 * salt. Some tests go through DownloadDaily or AutoDownLoad and then Settle; others fetch a body
 * with AnswerFor and hand it to Accept, possibly altered. Server and client clocks both start at
 * 18:00 UTC on 4 March 2026 and are moved separately.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Tovrin.Engine;
using Tovrin.LeaderboardServer.Daily;
using Tovrin.LeaderboardServerTests.Support;
using Tovrin.Pickups;

namespace Tovrin.LeaderboardServerTests.Daily;

/// <summary>The game's daily-word client against our daily-quest service, both real, on loopback.</summary>
public sealed class DailyQuestTests : IAsyncLifetime
{
    /// <summary>Wednesday 4 March 2026, 18:00 UTC: six hours before the word expires.</summary>
    private static readonly DateTimeOffset Evening = new(2026, 3, 4, 18, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The digest covers the key, so a body fetched with this key is accepted only when Accept is
    /// given the same one.
    /// </summary>
    private const string Key = "ABCD123EF";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so request counts start from
    /// zero on a server of its own.
    /// </summary>
    private LeaderboardServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _server.Controls.Clock.Set(Evening);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<string> AnswerFor(string key)
    {
        var (status, body) = await TestServer.PostAsync(_server, DailyQuestHandler.Path, ("key", key));
        // A refused key is answered with OK too, so this shows only that the service replied, not
        // that the body holds a word.
        Assert.Equal(HttpStatusCode.OK, status);
        return body;
    }

    private static string TodaysWord => DailyWordList.ForDay(DailyWordList.DayNumber(Evening));

    [Fact]
    public void The_client_fetches_todays_word_and_its_expiry_at_the_next_utc_midnight()
    {
        using var client = new DailyClient(_server.BaseUrl);

        client.Word.DownloadDaily();
        client.Settle();

        Assert.Equal(1, client.Word.AnswersAccepted);
        Assert.Equal(TodaysWord, client.Profile.dailyWord);
        Assert.Equal(0, client.Profile.dailyWordUnlockedMask);
        // Six hours left by the server's clock, counted from the client's now.
        Assert.InRange(client.Profile.dailyWordTimeLeft.TotalHours, 5.99, 6.0);
        Assert.Equal(TodaysWord[0], client.Word.NewLetter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_genuine_answer_is_accepted_with_its_digest_in_either_case(bool upperCase)
    {
        var body = await AnswerFor(Key);
        var fields = body.Split(';');
        // Field 3 is the digest in hex, where case carries no meaning; the other fields stay as
        // they were sent.
        if (upperCase) fields[3] = fields[3].ToUpperInvariant();
        using var client = new DailyClient(_server.BaseUrl);

        Assert.True(client.Word.Accept(string.Join(';', fields), Key));
        Assert.Equal(TodaysWord, client.Profile.dailyWord);
    }

    /// <summary>
    /// Index 3 is left out because it is the digest itself, not one of the fields it signs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public async Task One_changed_character_in_any_signed_field_makes_the_client_ignore_the_answer(int field)
    {
        var fields = (await AnswerFor(Key)).Split(';');
        var text = fields[field];
        var last = text[^1];
        // The last character is swapped for a neighbour of the same kind, so 21600 becomes 21601,
        // a final 9 becomes 8 and a final Z becomes Y. Length and field count stay the same, which
        // leaves the digest as the thing that gives the change away.
        fields[field] = text[..^1] + (char.IsDigit(last) ? (last == '9' ? '8' : (char)(last + 1)) : (last == 'Z' ? 'Y' : (char)(last + 1)));
        using var client = new DailyClient(_server.BaseUrl);

        Assert.False(client.Word.Accept(string.Join(';', fields), Key));
        Assert.Equal("", client.Profile.dailyWord);
    }

    [Fact]
    public async Task An_answer_to_another_key_is_ignored()
    {
        // This body is correctly signed, but for a different key than the one passed to Accept.
        var body = await AnswerFor("ZZZZ0AA");
        using var client = new DailyClient(_server.BaseUrl);

        Assert.False(client.Word.Accept(body, Key));
    }

    [Fact]
    public void Two_menu_visits_within_120_seconds_make_one_request_and_a_later_one_asks_again()
    {
        using var client = new DailyClient(_server.BaseUrl);
        // A fresh profile's word has expired, so every menu visit wants a new one.
        client.Word.AutoDownLoad("FrontUI");
        client.Settle();
        // The word has to be expired again, or an open word would explain the missing request
        // instead of the 120-second limit.
        client.Profile.InitDailyWord(client.Profile.dailyWord, -1); // expired again
        client.Now += TimeSpan.FromSeconds(120);
        client.Word.AutoDownLoad("FrontUI");
        client.Word.AutoDownLoad("GameoverUI");
        client.Settle();
        Assert.Equal(1, _server.Controls.Requests[DailyQuestHandler.Path]);

        // The limit includes its end: at exactly 120 seconds both visits were still held back, and
        // at 121 a request goes out.
        client.Now += TimeSpan.FromSeconds(1);
        client.Word.AutoDownLoad("GameoverUI");
        client.Settle();
        Assert.Equal(2, _server.Controls.Requests[DailyQuestHandler.Path]);
    }

    [Theory]
    [InlineData("PauseUI")]
    [InlineData("IngameUI")]
    [InlineData("DailyChallengePopup")]
    public void Other_screens_and_a_word_still_open_ask_for_nothing(string screen)
    {
        using var client = new DailyClient(_server.BaseUrl);
        client.Word.AutoDownLoad(screen);
        // The word gets 3600 seconds and the clock then moves by that same hour; a visit to
        // FrontUI, which does ask when the word has expired, must still send nothing.
        client.Profile.InitDailyWord("RUN", 3600);
        client.Now += TimeSpan.FromHours(1);
        client.Word.AutoDownLoad("FrontUI");
        client.Settle();

        Assert.Equal(0, _server.Controls.Requests[DailyQuestHandler.Path]);
    }

    [Fact]
    public async Task The_answer_has_ten_fields_no_trailing_newline_and_the_same_word_for_everybody_that_day()
    {
        var first = await AnswerFor("AAAA0BB");
        var second = await AnswerFor("QWER998TY");
        _server.Controls.Clock.Set(Evening.AddHours(6)); // just past midnight
        var nextDay = await AnswerFor("AAAA0BB");

        Assert.False(first.EndsWith('\n') || first.EndsWith('\r'));
        var a = first.Split(';');
        var b = second.Split(';');
        Assert.Equal(10, a.Length);
        Assert.Equal(a[1], b[1]);
        // Six hours to midnight are 21600 seconds; the later answer, taken at exactly 00:00, has
        // the full 86400 ahead of it.
        Assert.Equal("21600", a[9]);
        // The digest is lower-case hex over the fields joined without separators, with key and
        // salt between fields 2 and 4. Client and server must keep this exact order, or genuine
        // answers are ignored.
        Assert.Equal(Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(
            a[0] + a[1] + a[2] + "AAAA0BB" + DailyQuestSettings.DefaultSalt + a[4] + a[5] + a[6] + a[7] + a[8] + a[9]))), a[3]);
        var c = nextDay.Split(';');
        Assert.NotEqual(a[1], c[1]);
        Assert.Equal("86400", c[9]);
    }

    /// <summary>
    /// The last four cases break the form by lower-case letters, a four-digit number, a single
    /// closing letter and a semicolon, which is the answer's own separator.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ABC123DE")]     // three letters first
    [InlineData("ABCD999EF")]    // the number stops at 998
    [InlineData("ABCD012EF")]    // no padding
    [InlineData("abcd12ef")]
    [InlineData("ABCD1234EF")]
    [InlineData("ABCD12E")]
    [InlineData("ABCD12;EF")]
    public async Task A_malformed_key_is_refused(string key)
    {
        var (status, body) = await TestServer.PostAsync(_server, DailyQuestHandler.Path, ("key", key));

        Assert.Equal(HttpStatusCode.OK, status);
        // The refusal is a status of 0 inside the body, not an HTTP error.
        Assert.Equal(0, TestServer.Status(body).Status);
    }

    [Fact]
    public void Every_key_the_client_makes_is_one_the_server_takes()
    {
        // The fixed seed repeats the same 500 keys on each run, and a refused key is printed as
        // the failure message.
        var random = new Rng(11);
        for (var i = 0; i < 500; i++)
        {
            var key = DailyQuestAnswer.NewKey(random);
            Assert.True(DailyQuestHandler.IsKey(key), key);
        }
    }

    [Fact]
    public async Task A_server_with_another_salt_is_not_trusted_and_the_salt_never_reaches_the_log()
    {
        // Port 0 lets the system pick a free port, so this second server can run beside the one
        // from InitializeAsync. Its digests are made with a salt the client does not share.
        await using var other = await LeaderboardServerHost.StartAsync(new ServerOptions
        {
            Port = 0, DatabasePath = ":memory:", ConsoleLog = false, DailySalt = "another-secret", WarmUp = false,
        });
        using var client = new DailyClient(other.BaseUrl);
        using var log = new LogCapture();

        client.Word.DownloadDaily();
        client.Settle();

        Assert.Equal("", client.Profile.dailyWord);
        // Finding this message also proves that the log was captured, without which the check for
        // the salt below would pass on an empty log.
        Assert.Contains(log.Entries, e => e.Message.Contains("answer is ignored", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(DailyQuestSettings.DefaultSalt, StringComparison.Ordinal));
    }

    [Fact]
    public void Both_sides_share_the_default_salt_of_42_characters()
    {
        // The two constants are declared separately, and a change to just one would make the
        // client ignore the server's answers.
        Assert.Equal(DailyQuestHandler.DefaultSalt, DailyQuestSettings.DefaultSalt);
        Assert.Equal(42, DailyQuestSettings.DefaultSalt.Length);
    }
}
