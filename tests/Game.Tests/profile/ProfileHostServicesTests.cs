using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// What the profile and the tables tell the rest of the game goes to the host's services: those not in
/// the game yet say once (per host) that they are off and the profile behaves as before; a host that
/// lacks one fails loudly where it is needed.
/// </summary>
public sealed class ProfileHostServicesTests : IDisposable
{
    private readonly FreshProfile _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>Uses the profile (or the table) the way the named service is needed; returns what the player sees.</summary>
    private static object Use(string service)
    {
        var p = PlayerInfo.Instance;
        switch (service)
        {
            case nameof(IDailyWord):
                p.InitDailyWord("AB", 3600);
                p.PickedupLetter('A');
                p.PickedupLetter('B');
                p.CheckIfWeShouldRemoveProgressForDailyQuestInRow();
                return (p.isDailyWordComplete(), p.dailyWordInRow);
            case nameof(IScoreBooster):
                return p.scoreMultiplier;
            default:
                p.highestScore = 700;
                return (p.highestScore, p.weeklyHighestScoreTmp);
        }
    }

    [Theory]
    [InlineData(nameof(IDailyWord), "The daily word is not in the game yet: no letter shows on the track and a completed word pays nothing.")]
    [InlineData(nameof(IWeeklyScoreBoard), "The weekly leaderboard is not connected: a run's score stays in the profile.")]
    public void A_service_that_is_off_says_so_once_and_the_profile_behaves_as_before(string service, string line)
    {
        var first = Use(service);
        var second = Use(service);

        Assert.Equal(1, _log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == line));
        var expected = service switch
        {
            nameof(IDailyWord) => (object)(true, 1),   // the word is complete and the streak counted, once
            _ => (700, 700),                           // the best score is kept and waits for the board
        };
        Assert.Equal(expected, first);
        Assert.Equal(expected, second);
    }

    [Theory]
    [InlineData(nameof(IDailyWord))]
    [InlineData(nameof(IScoreBooster))]
    [InlineData(nameof(IWeeklyScoreBoard))]
    public void A_host_without_the_service_fails_loudly_where_it_is_needed(string service)
    {
        var services = HostContext.Current.Services;
        var removed = service switch
        {
            nameof(IDailyWord) => services.Remove<IDailyWord>(),
            nameof(IScoreBooster) => services.Remove<IScoreBooster>(),
            _ => services.Remove<IWeeklyScoreBoard>(),
        };
        Assert.True(removed);

        var e = Assert.Throws<InvalidOperationException>(() => Use(service));
        Assert.Contains(service, e.Message);
    }

    [Fact]
    public void Without_a_catalogue_the_profile_names_by_number_and_says_so_once()
    {
        HostContext.Current.Services.Remove<IProfileCatalogue>();
        PlayerInfo.ResetInstance();
        var p = PlayerInfo.Instance;
        p.UnlockTheme(2, 1);
        p.SetLastSelectedTheme(2, 1);

        Assert.Equal("1", p.currentHelmet);
        Assert.Equal(1, p.GetIndexForLastSelectedTheme(2));
        Assert.Equal(1, _log.Entries.Count(e => e.Message == "No character catalogue is loaded: the profile names characters and hoverboards by number."));
    }
}
