using Tovrin.Online;
using Tovrin.Text;
using Tovrin.UI.Meta;

namespace Tovrin.GameTests.UI.Meta;

/// <summary>The leaderboard name's checks: what is refused says why; what is kept is trimmed.</summary>
public sealed class PlayerNameCheckTests
{
    public static TheoryData<string?, string?, string> Refused => new()
    {
        { null, "Player1", PlayerNameCheck.Empty },
        { "   ", "Player1", PlayerNameCheck.Empty },
        { new string('a', 21), "Player1", PlayerNameCheck.TooLong },
        { new string('a', 19) + "🚂", "Player1", PlayerNameCheck.TooLong }, // twenty letters, but the service counts 21 UTF-16 units
        { "Ann,Bo", "Player1", PlayerNameCheck.Forbidden },
        { "[red]Max", "Player1", PlayerNameCheck.Forbidden },
        { "semi;colon", "Player1", PlayerNameCheck.Forbidden },
        { "tab\there", "Player1", PlayerNameCheck.Hidden },
        { "rtl\u202Ename", "Player1", PlayerNameCheck.Hidden },    // a direction override turns a row around
        { "half<lone>", "Player1", PlayerNameCheck.Hidden },       // a lone surrogate (made in the test: a table cannot carry one)
        { " Player1 ", "Player1", PlayerNameCheck.Unchanged },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_name_the_service_would_refuse_is_refused_with_its_reason(string? typed, string? current, string reason) =>
        Assert.Equal(reason, PlayerNameCheck.Check(typed?.Replace("<lone>", "\uD83D", StringComparison.Ordinal), current, out _));

    [Theory]
    [InlineData("  Mira  ", "Mira")]
    [InlineData("aaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaaaaaa")] // exactly twenty
    [InlineData("Zoë 🚂", "Zoë 🚂")]                              // accents and a pair of surrogates are fine
    public void A_good_name_is_kept_trimmed(string typed, string kept)
    {
        Assert.Null(PlayerNameCheck.Check(typed, "Player1", out var name));
        Assert.Equal(kept, name);
    }

    [Fact]
    public void Every_reason_is_a_text_of_the_language_file_and_they_differ()
    {
        string[] reasons = [PlayerNameCheck.Empty, PlayerNameCheck.TooLong, PlayerNameCheck.Forbidden, PlayerNameCheck.Hidden, PlayerNameCheck.Unchanged];
        Assert.All(reasons, r => Assert.False(Enum.TryParse<LanguageKey>(r, out _), r + " is a key's name: its text is missing"));
        Assert.Equal(reasons.Length, reasons.Distinct().Count());
        Assert.Contains(LeaderboardNames.MaxLength.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerNameCheck.TooLong);
    }
}
