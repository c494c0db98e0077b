/*
 * Pins down the text and JSON forms of the rank data and the rules for merging a service answer
 * into it. Rows are written as four comma-separated fields and lists as rows joined by semicolons,
 * with FieldEscape keeping both characters out of the field text. ToUserInfo writes the record as
 * JSON, and PopulateFromJson reads it back from a JsonElement or a dictionary. That merge is
 * selective: a stale or partial answer must not undo a known country, a later week or a higher
 * medal count.
 */
using System.Text.Json;
using Tovrin.Online;
using Tovrin.Common;

namespace Tovrin.GameTests.Online;

public class TopRunDataTests
{
    /// <summary>
    /// The second name holds both separators and a literal "%2C". If the percent sign were not
    /// escaped as well, that part would come back as a comma.
    /// </summary>
    [Theory]
    [InlineData("Ann", 2, 1500, "SE")]
    [InlineData("a,b;c%2C", 1, 99, "N;O")]
    [InlineData("", 0, 0, "")]
    [InlineData("100% ünïcödé", -3, int.MaxValue, "CN")]
    public void Row_text_round_trips_even_with_separators_in_names(string name, int rank, int score, string country)
    {
        var row = new TopRun(name, rank, score, country);
        // The second row shows that a separator leaking out of the first would be noticed, either
        // in the count or in the name of the next row.
        var list = new TopRunListAdapter([row, new TopRun("x", 2, 3, "y")]);

        var text = list.ToString();
        var back = TopRunListAdapter.Parse(text);

        Assert.Equal(2, back.Count);
        Assert.Equal(name, back.list[0].playerName);
        Assert.Equal(rank, back.list[0].rank);
        Assert.Equal(score, back.list[0].highestScore);
        Assert.Equal(country, back.list[0].coutryCode);
        Assert.Equal("x", back.list[1].playerName);
    }

    /// <summary>
    /// With fewer than four fields nothing is taken, so "Ann,2" leaves even the name null. With
    /// four fields, a bad number costs just that field: "two" gives rank 0 while the score 30 is
    /// still read.
    /// </summary>
    [Theory]
    [InlineData("Ann,2", null, 0, 0, null)]
    [InlineData("Ann,2,30,SE", "Ann", 2, 30, "SE")]
    [InlineData("Ann,two,30,SE", "Ann", 0, 30, "SE")]
    [InlineData("", null, 0, 0, null)]
    public void Row_parse_keeps_defaults_for_short_or_bad_fields(string text, string? name, int rank, int score, string? country)
    {
        var row = TopRun.Parse(text);
        Assert.Equal(name, row.playerName);
        Assert.Equal(rank, row.rank);
        Assert.Equal(score, row.highestScore);
        Assert.Equal(country, row.coutryCode);
    }

    /// <summary>
    /// The empty part between two semicolons counts as a row, so "a,1,2,b;;c,3,4,d" gives 3. Empty
    /// text has to be handled before splitting, since a plain split would give one empty row.
    /// </summary>
    [Fact]
    public void List_parse_keeps_empty_parts_but_empty_text_is_empty_list()
    {
        Assert.Equal(0, TopRunListAdapter.Parse("").Count);
        Assert.Equal(0, TopRunListAdapter.Parse(null).Count);
        Assert.Equal(3, TopRunListAdapter.Parse("a,1,2,b;;c,3,4,d").Count);
        Assert.Equal("", new TopRunListAdapter().ToString());
    }

    [Fact]
    public void New_data_has_the_default_identity()
    {
        var data = new TopRunData();
        Assert.Matches("^Player[0-9]{6}$", data.playerName);
        Assert.Equal("NOSET", data.country);
        Assert.Equal("201753", data.WeekString);
        Assert.Equal(0, data.hasGoldMedal + data.hasSliverMedal + data.hasBronzeMedal);
    }

    [Fact]
    public void User_info_has_the_members_in_order_and_populate_reads_them_back()
    {
        // The three medal counts differ so that a swapped pair shows up, and the name needs JSON
        // escaping.
        var data = new TopRunData { playerName = "A \"q\", b;", country = "SE", weekstring = "20185", hasGoldMedal = 1, hasSliverMedal = 2, hasBronzeMedal = 3 };
        var json = data.ToUserInfo();

        using var doc = JsonDocument.Parse(json);
        // The sequence comparison makes the order of the members part of the contract, not just
        // their presence.
        Assert.Equal(["c", "w", "g", "s", "b", "nick"], doc.RootElement.EnumerateObject().Select(m => m.Name));

        var copy = new TopRunData();
        var changes = 0;
        copy.Changed += () => changes++;
        copy.PopulateFromJson(doc.RootElement);

        // Six members are read but Changed fires once, after one merge, not once per member.
        Assert.Equal(1, changes);
        Assert.Equal(data.ToUserInfo(), copy.ToUserInfo());
    }

    /// <summary>
    /// The replacement is made in the outgoing JSON alone; the field itself stays empty.
    /// </summary>
    [Theory]
    [InlineData("", "201753")]        // no week settled yet: the service's new-profile week
    [InlineData("20185", "20185")]
    public void User_info_never_carries_an_empty_week(string settled, string sent)
    {
        var data = new TopRunData { weekstring = settled };
        using var doc = JsonDocument.Parse(data.ToUserInfo());
        Assert.Equal(sent, doc.RootElement.GetProperty("w").GetString());
        Assert.Equal(settled, data.weekstring); // the profile keeps what it loaded
    }

    /// <summary>
    /// Only a "w" that is present, a string and empty gets filled in. A missing or numeric "w", or
    /// text that does not parse, comes back character for character.
    /// </summary>
    [Theory]
    [InlineData("{\"c\":\"SE\",\"w\":\"\",\"nick\":\"Ann\"}", "{\"c\":\"SE\",\"w\":\"20185\",\"nick\":\"Ann\"}")]
    [InlineData("{\"c\":\"SE\",\"w\":\"20171\",\"nick\":\"Ann\"}", "{\"c\":\"SE\",\"w\":\"20171\",\"nick\":\"Ann\"}")]
    [InlineData("{\"c\":\"SE\",\"nick\":\"Ann\"}", "{\"c\":\"SE\",\"nick\":\"Ann\"}")]
    [InlineData("{\"w\":5,\"nick\":\"Ann\"}", "{\"w\":5,\"nick\":\"Ann\"}")]
    [InlineData("\"w\": not json", "\"w\": not json")]
    public void A_waiting_record_with_an_empty_week_gets_the_settled_week(string waiting, string sent) =>
        Assert.Equal(sent, TopRunData.WithSettledWeek(waiting, "20185"));

    /// <summary>
    /// "NOSET", "NOTSET" and empty text all count as no country. Such an answer cannot displace a
    /// real one, but "NOTSET" may still replace "NOSET", as neither is worth keeping.
    /// </summary>
    [Theory]
    [InlineData("NOSET", "SE", "SE")]
    [InlineData("NOTSET", "SE", "SE")]
    [InlineData("SE", "NO", "NO")]
    [InlineData("SE", "NOTSET", "SE")] // a stale answer from before the lookup reached the service
    [InlineData("SE", "", "SE")]
    [InlineData("NOSET", "NOTSET", "NOTSET")]
    public void A_country_from_the_service_replaces_ours_unless_it_knows_none(string ours, string answered, string expected)
    {
        var data = new TopRunData { country = ours };
        data.PopulateFromJson(new Dictionary<string, object?> { ["c"] = answered });
        Assert.Equal(expected, data.country);
    }

    /// <summary>
    /// Year and week must be compared separately. As text "201810" sorts before "20189", and as a
    /// number 201752 exceeds 20181, yet in both pairs the second week is the later one. Medals take
    /// the larger count whichever week wins, so 3 against 0 stays 3.
    /// </summary>
    [Theory]
    [InlineData("20185", "20186", 1, 2, "20186", 2)]
    [InlineData("20186", "20185", 2, 1, "20186", 2)] // a stale answer: the week settled later stays
    [InlineData("20189", "201810", 0, 0, "201810", 0)] // week 10 comes after week 9
    [InlineData("201752", "20181", 0, 0, "20181", 0)]
    [InlineData("", "20185", 0, 1, "20185", 1)]
    [InlineData(TopRunData.NewWeekString, "20171", 0, 1, "20171", 1)] // a new profile takes what the service knows
    [InlineData("20185", "", 3, 0, "", 3)] // not a week id: taken as it is
    public void The_week_only_moves_on_and_medals_only_rise(string ours, string answered, int ourGold, int answeredGold,
        string expectedWeek, int expectedGold)
    {
        var data = new TopRunData { weekstring = ours, hasGoldMedal = ourGold };
        data.PopulateFromJson(new Dictionary<string, object?> { ["w"] = answered, ["g"] = (long)answeredGold });
        Assert.Equal((expectedWeek, expectedGold), (data.weekstring, data.hasGoldMedal));
    }

    /// <summary>
    /// A string for "g" and a number for "nick" are skipped, and the missing "c" leaves the country
    /// alone. Both long and double count as numbers, so 2.0 is read as 2.
    /// </summary>
    [Fact]
    public void Populate_takes_only_present_members_of_the_right_kind()
    {
        var data = new TopRunData { playerName = "Keep", country = "CN", hasGoldMedal = 4 };
        data.PopulateFromJson(new Dictionary<string, object?> { ["w"] = "20171", ["g"] = "x", ["s"] = 7L, ["b"] = 2.0, ["nick"] = 5L });

        Assert.Equal("Keep", data.playerName);
        Assert.Equal("CN", data.country);
        Assert.Equal("20171", data.weekstring);
        Assert.Equal(4, data.hasGoldMedal);
        Assert.Equal(7, data.hasSliverMedal);
        Assert.Equal(2, data.hasBronzeMedal);
    }

    /// <summary>
    /// "%41" looks like an escape but is plain text, so it must return as it is and not as a
    /// letter. The broken sequences "%" and "%2" must survive as well.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("%")]
    [InlineData("%2")]
    [InlineData("%%2C,;;")]
    [InlineData("%41")]
    public void Escape_is_undone_by_unescape(string text)
    {
        var escaped = FieldEscape.Escape(text);
        Assert.DoesNotContain(',', escaped);
        Assert.DoesNotContain(';', escaped);
        Assert.Equal(text, FieldEscape.Unescape(escaped));
    }
}
