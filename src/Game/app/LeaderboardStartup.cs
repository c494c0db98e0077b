using Tovrin.Online;
using Tovrin.Profile;
namespace Tovrin.App;

/// <summary>Connects the leaderboard client to the game at start-up.</summary>
public static class LeaderboardStartup
{
    /// <summary>
    /// Reads the online settings (settings.json, then --leaderboard-url / --geoip-url from
    /// <paramref name="commandLine"/>), attaches the player's profile, and lets the profile hand
    /// new best scores to the week clock. Call once before the first frame; then, at the game
    /// start, <c>DateManager.SetRankWeekString(0, false)</c>.
    /// </summary>
    public static void Install(IReadOnlyList<string> commandLine)
    {
        OnlineSettings.Reload();
        OnlineSettings.ApplyCommandLine(commandLine);
        LeaderboardProfile.Current = new PlayerInfoLeaderboardProfile();
        PlayerInfo.OfferWeeklyScore = DateManager.OfferBestScore;
    }
}
