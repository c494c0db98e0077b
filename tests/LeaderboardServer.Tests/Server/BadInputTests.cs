/*
 * Sends malformed requests to a real server over HTTP and checks two things after each: the answer
 * carries status 0, and the stored data is as it was. InitializeAsync stores one player with one
 * score, and AssertNothingChanged compares the server against exactly that. Faults inside a
 * well-formed form come from the Cases table; oversized bodies and bodies of the wrong type are
 * built by hand, because they can't be written as key=value pairs.
 */
using System.Net;
using System.Text;
using static Tovrin.LeaderboardServerTests.Support.TestServer;

namespace Tovrin.LeaderboardServerTests.Server;

/// <summary>Every bad request gets the protocol's refusal {"status":0,"msg":…} with HTTP 200, never a server fault.</summary>
public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// A well-formed id of 32 hex digits. The rows use it so that a refusal is due to the fault
    /// they name and not to the player.
    /// </summary>
    private const string Known = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Year 2018 followed by week 5 without padding. The padded form 201805 is itself one of the
    /// refused cases.
    /// </summary>
    private const string Week = "20185";
    private LeaderboardServerHost _server = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case and awaits this first, so each
    /// case has its own server. The player must be registered before the push, since a score for an
    /// unknown player is refused. AssertNothingChanged depends on these exact values: one player,
    /// one score, 100 points, nick "Known".
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await StartAsync();
        await RegisterAsync(_server, Known, "Known");
        await PushAsync(_server, Known, 100, Week);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Filler of n characters, used to pass a size limit without adding anything that needs
    /// escaping.
    /// </summary>
    private static string Big(int n) => new('x', n);

    /// <summary>
    /// Rows sit just past a limit where there is one: a nick of 21 characters, a uuid of 65, week
    /// 54, a score of 10000001, rows 0 to 100. In the commit_info rows a doubled backslash leaves a
    /// JSON escape in the text, so the server meets the character only after parsing the JSON; the
    /// upname rows send the character itself. When adding a row, keep the rest of the form valid,
    /// or another check may refuse it and hide the one under test.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases() => new()
    {
        // path, what is wrong, form as key=value pairs
        { "/index/getname", "no uuid", [] },
        { "/index/getname", "uuid too short", ["uuid=abc"] },
        { "/index/getname", "uuid with a quote", ["uuid=0123456789abcdef'--"] },
        { "/index/getname", "uuid too long", ["uuid=" + new string('a', 65)] },
        { "/index/commit_info", "no info", ["uid=" + Known] },
        { "/index/commit_info", "info not JSON", ["uid=" + Known, "info={nick:"] },
        { "/index/commit_info", "info is a list", ["uid=" + Known, "info=[1,2]"] },
        { "/index/commit_info", "info without nick", ["uid=" + Known, "info={\"c\":\"GB\"}"] },
        { "/index/commit_info", "nick is a number", ["uid=" + Known, "info={\"nick\":5}"] },
        { "/index/commit_info", "nick with a comma", ["uid=" + Known, "info={\"nick\":\"a,b\"}"] },
        { "/index/commit_info", "nick with a semicolon", ["uid=" + Known, "info={\"nick\":\"a;b\"}"] },
        { "/index/commit_info", "nick with markup", ["uid=" + Known, "info={\"nick\":\"[ff0000]red\"}"] },
        { "/index/commit_info", "nick with a control character", ["uid=" + Known, "info={\"nick\":\"a\\u0007b\"}"] },
        { "/index/commit_info", "nick of 21 characters", ["uid=" + Known, "info={\"nick\":\"" + new string('n', 21) + "\"}"] },
        { "/index/commit_info", "blank nick", ["uid=" + Known, "info={\"nick\":\"   \"}"] },
        { "/index/commit_info", "nick with half a surrogate pair", ["uid=" + Known, "info={\"nick\":\"a\\ud800\"}"] },
        { "/index/commit_info", "nick with a lone low surrogate", ["uid=" + Known, "info={\"nick\":\"\\udc00b\"}"] },
        { "/index/commit_info", "pair in the wrong order", ["uid=" + Known, "info={\"nick\":\"\\ude00\\ud83d\"}"] },
        { "/index/commit_info", "country with half a surrogate pair", ["uid=" + Known, "info={\"nick\":\"a\",\"c\":\"\\ud800\"}"] },
        { "/index/commit_info", "week with half a surrogate pair", ["uid=" + Known, "info={\"nick\":\"a\",\"w\":\"\\ud800\"}"] },
        { "/index/commit_info", "member name with half a surrogate pair", ["uid=" + Known, "info={\"\\ud800\":1,\"nick\":\"a\"}"] },
        { "/index/commit_info", "nick with a right-to-left override", ["uid=" + Known, "info={\"nick\":\"Ann\\u202Eeman\"}"] },
        { "/index/commit_info", "nick with a left-to-right embedding", ["uid=" + Known, "info={\"nick\":\"\\u202AAnn\"}"] },
        { "/index/commit_info", "nick with a pop of an embedding", ["uid=" + Known, "info={\"nick\":\"Ann\\u202C\"}"] },
        { "/index/commit_info", "nick with a right-to-left isolate", ["uid=" + Known, "info={\"nick\":\"\\u2067Ann\"}"] },
        { "/index/commit_info", "nick with a pop of an isolate", ["uid=" + Known, "info={\"nick\":\"Ann\\u2069\"}"] },
        { "/index/commit_info", "nick with a right-to-left mark", ["uid=" + Known, "info={\"nick\":\"Ann\\u200F\"}"] },
        { "/index/commit_info", "nick with a left-to-right mark", ["uid=" + Known, "info={\"nick\":\"\\u200EAnn\"}"] },
        { "/index/commit_info", "nick with an Arabic letter mark", ["uid=" + Known, "info={\"nick\":\"Ann\\u061C\"}"] },
        { "/index/commit_info", "nick with a byte order mark", ["uid=" + Known, "info={\"nick\":\"\\uFEFFAnn\"}"] },
        { "/index/commit_info", "nick with a soft hyphen", ["uid=" + Known, "info={\"nick\":\"An\\u00ADn\"}"] },
        { "/index/commit_info", "nick with a tag character", ["uid=" + Known, "info={\"nick\":\"Ann\\uDB40\\uDC41\"}"] },
        { "/index/commit_info", "nick with a line separator", ["uid=" + Known, "info={\"nick\":\"An\\u2028n\"}"] },
        { "/index/commit_info", "negative medals", ["uid=" + Known, "info={\"nick\":\"a\",\"g\":-1}"] },
        { "/index/commit_info", "fractional medals", ["uid=" + Known, "info={\"nick\":\"a\",\"s\":1.5}"] },
        { "/index/commit_info", "bad week in info", ["uid=" + Known, "info={\"nick\":\"a\",\"w\":\"2018-5\"}"] },
        { "/index/commit_info", "bad country", ["uid=" + Known, "info={\"nick\":\"a\",\"c\":\"G1\"}"] },
        { "/index/commit_info", "deeply nested info", ["uid=" + Known, "info={\"nick\":\"a\",\"x\":[[[[[[1]]]]]]}"] },
        { "/index/commit_info", "info too long", ["uid=" + Known, "info={\"nick\":\"a\",\"x\":\"" + Big(1100) + "\"}"] },
        { "/index/commit", "unknown player", ["uid=ffffffffffffffffffffffffffffffff", "tag=Highscores", "score=1", "week=" + Week] },
        { "/index/commit", "negative score", ["uid=" + Known, "tag=Highscores", "score=-5", "week=" + Week] },
        { "/index/commit", "score with a sign", ["uid=" + Known, "tag=Highscores", "score=+5", "week=" + Week] },
        { "/index/commit", "score in exponent form", ["uid=" + Known, "tag=Highscores", "score=1e3", "week=" + Week] },
        { "/index/commit", "score above the board's limit", ["uid=" + Known, "tag=Highscores", "score=10000001", "week=" + Week] },
        { "/index/commit", "score beyond 32 bits", ["uid=" + Known, "tag=Highscores", "score=99999999999", "week=" + Week] },
        { "/index/commit", "no score", ["uid=" + Known, "tag=Highscores", "week=" + Week] },
        { "/index/commit", "no period", ["uid=" + Known, "tag=Highscores", "score=5"] },
        { "/index/commit", "two periods", ["uid=" + Known, "tag=Highscores", "score=5", "week=" + Week, "day=20180201"] },
        { "/index/commit", "week with letters", ["uid=" + Known, "tag=Highscores", "score=5", "week=2018x"] },
        { "/index/commit", "week 0", ["uid=" + Known, "tag=Highscores", "score=5", "week=20180"] },
        { "/index/commit", "week 54", ["uid=" + Known, "tag=Highscores", "score=5", "week=201854"] },
        { "/index/commit", "padded week", ["uid=" + Known, "tag=Highscores", "score=5", "week=201805"] },
        { "/index/commit", "bad tag", ["uid=" + Known, "tag=High scores", "score=5", "week=" + Week] },
        { "/index/commit", "field sent twice", ["uid=" + Known, "tag=Highscores", "score=5", "score=6", "week=" + Week] },
        { "/index/mobile_sv", "start after end", ["uid=" + Known, "tag=Highscores", "start=5", "end=1", "week=" + Week] },
        { "/index/mobile_sv", "too many rows", ["uid=" + Known, "tag=Highscores", "start=0", "end=100", "week=" + Week] },
        { "/index/mobile_sv", "negative start", ["uid=" + Known, "tag=Highscores", "start=-1", "end=1", "week=" + Week] },
        { "/index/mobile_sv", "unknown player", ["uid=ffffffffffffffffffffffffffffffff", "tag=Highscores", "start=0", "end=1", "week=" + Week] },
        { "/index/mobile_sv", "no period", ["uid=" + Known, "tag=Highscores", "start=0", "end=1"] },
        { "/index/upname", "unknown player", ["uuid=ffffffffffffffffffffffffffffffff", "nick=Someone"] },
        { "/index/upname", "no nick", ["uuid=" + Known] },
        { "/index/upname", "nick with a semicolon", ["uuid=" + Known, "nick=a;b"] },
        { "/index/upname", "nick with a right-to-left override", ["uuid=" + Known, "nick=Ann\u202Eeman"] },
        { "/index/upname", "nick with a left-to-right isolate", ["uuid=" + Known, "nick=\u2066Ann\u2069"] },
        { "/index/upname", "nick with a right-to-left mark", ["uuid=" + Known, "nick=Ann\u200F"] },
        { "/index/upname", "nick too long", ["uuid=" + Known, "nick=" + new string('n', 21)] },
        { "/index/upname", "too many fields", Enumerable.Range(0, 20).Select(i => "f" + i + "=1").ToArray() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_form_is_refused_with_the_protocol_error_shape(string path, string why, string[] form)
    {
        // Splits at the first '=' only, so a value may contain more of them; "tag=High scores"
        // becomes ("tag", "High scores"). An array of pairs keeps a name that occurs twice, which
        // the "field sent twice" row needs and a dictionary could not hold. An entry without '='
        // would fail here with an index error, before anything is sent.
        var fields = form.Select(f => f.Split('=', 2)).Select(p => (p[0], p[1])).ToArray();
        var (status, body) = await PostAsync(_server, path, fields);
        // Assert.True is used because it takes a message, so a failure names the row's fault and
        // the HTTP code received.
        Assert.True(status == HttpStatusCode.OK, why + ": HTTP " + (int)status);
        var (code, msg) = Status(body);
        Assert.Equal(0, code);
        Assert.False(string.IsNullOrWhiteSpace(msg), why);
        // A refusal in the answer does not prove that nothing was written, so the store is checked
        // too.
        await AssertNothingChanged();
    }

    [Fact]
    public async Task Oversized_body_is_refused_without_a_fault()
    {
        // Comes to 20,042 characters: 4 for "uid=", 32 for the id, 6 for "&info=" and 20,000 of
        // filler. The longest info in the Cases table has about 1,100, so this one tests the size
        // of the body as a whole.
        var body = "uid=" + Known + "&info=" + Big(20_000);
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await Http.PostAsync(_server.BaseUrl + "/index/commit_info", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, Status(await response.Content.ReadAsStringAsync()).Status);
        await AssertNothingChanged();
    }

    /// <summary>
    /// The four bodies are JSON, a form labelled as plain text, a form with a broken percent escape
    /// and empty pairs, and a multipart body that stops before its closing boundary.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"uid\":\"x\"}")]
    [InlineData("text/plain", "uid=" + Known)]
    [InlineData("application/x-www-form-urlencoded", "uid=%ZZ&&&==")]
    [InlineData("multipart/form-data; boundary=zz", "--zz\r\nbroken")]
    public async Task Body_that_is_not_a_proper_form_is_refused(string contentType, string body)
    {
        using var content = new StringContent(body);
        // Replaces the text/plain header that StringContent sets by itself. Parse is needed for
        // the multipart row, whose type carries a boundary parameter that the StringContent
        // constructor does not accept as a media type.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var response = await Http.PostAsync(_server.BaseUrl + "/index/commit", content);
        // Looser than the other tests: any code below 500 will do here, but the body must still be
        // the protocol's refusal with status 0.
        Assert.True((int)response.StatusCode < 500, "HTTP " + (int)response.StatusCode);
        Assert.Equal(0, Status(await response.Content.ReadAsStringAsync()).Status);
        await AssertNothingChanged();
    }

    /// <summary>
    /// Reads the store through the server's controls and not over HTTP, so the check does not lean
    /// on the endpoints under test. The count, players first and scores second, catches an added or
    /// deleted row; the score and the nick catch a changed one.
    /// </summary>
    private async Task AssertNothingChanged()
    {
        Assert.Equal((1L, 1L), _server.Controls.Count());
        Assert.Equal(100, _server.Controls.GetScore(Known, Week));
        Assert.Equal("Known", _server.Controls.GetUser(Known)?.Nick);
        // Gives the async method something to await. The task is already complete, so nothing is
        // delayed.
        await Task.CompletedTask;
    }
}
