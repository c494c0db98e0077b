using Tovrin.Online;
using Tovrin.Profile;
namespace Tovrin.App;

/// <summary>Connects the leaderboard client to the game at start-up.</summary>
public static class LeaderboardStartup
{
    /// <summary>
    /// Reads the online settings (settings.json, then --leaderboard-url / --geoip-url from
    /// <paramref name="commandLine"/>) and attaches the player's profile. Call once before the first
    /// frame; the game start-up also registers the <see cref="LeaderboardWeekClock"/> the profile hands
    /// its scores to, and then calls <c>DateManager.SetRankWeekString(0, false)</c>.
    /// </summary>
    public static void Install(IReadOnlyList<string> commandLine)
    {
        OnlineSettings.Reload();
        OnlineSettings.ApplyCommandLine(commandLine);
        LeaderboardProfile.Current = new PlayerInfoLeaderboardProfile();
    }
}
