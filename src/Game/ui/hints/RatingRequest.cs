using System.Globalization;
using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Profile;

namespace Tovrin.UI.Hints;

/// <summary>
/// Asking the player for a rating: on the game-over page of the profile's second run, and from the menu
/// (the "RatingPopup") once a program run after <see cref="MenuRunsNeeded"/> runs. Rating stores the
/// game's version as <c>lastVersionRated</c> and opens the store page through the host; "don't ask
/// again" sets <c>neverAskForRating</c>. Either one settles it: the player is never asked again.
/// "Later" settles nothing.
/// </summary>
public static class RatingRequest
{
    /// <summary>The host's method that opens the game's store page (an http or https address of the settings).</summary>
    public const string HostMethod = "Rate";
    public const int GameOverRun = 2;
    public const int MenuRunsNeeded = 5;
    public const int Stars = 5;

    /// <summary>The version a rating is stored for.</summary>
    public static string GameVersion { get; } = typeof(RatingRequest).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>Rated or refused: never asked again.</summary>
    public static bool IsSettled(PlayerInfo profile) => profile.neverAskForRating || profile.lastVersionRated.Length > 0;

    /// <summary>The game-over page shows its rating panel on the profile's second run.</summary>
    public static bool ShowsOnGameOver(PlayerInfo profile) => profile.numberOfRuns == GameOverRun && !IsSettled(profile);

    /// <summary>The menu asks once a program run, from the fifth run on (the menu offers nothing before the tutorial is done).</summary>
    public static bool IsDueOnMenu(PlayerInfo profile) =>
        !IsSettled(profile) && profile.numberOfRuns >= MenuRunsNeeded && !State.AskedFromMenu;

    /// <summary>The menu queued the popup: not again in this program run.</summary>
    public static void AskedFromMenu() => State.AskedFromMenu = true;

    /// <summary>
    /// The player rates with <paramref name="stars"/> (1 to 5): the version is stored, the profile saved and
    /// the store page opened. False (logged) for a number of stars out of range.
    /// </summary>
    public static bool Rate(PlayerInfo profile, int stars)
    {
        if (stars is < 1 or > Stars)
        {
            Log.Warning("A rating must be 1 to " + Stars + " stars, not " + stars + "; nothing is stored.");
            return false;
        }
        profile.lastVersionRated = GameVersion;
        profile.SaveIfDirty();
        Log.Info("Rated " + stars + " of " + Stars + " stars (version " + GameVersion + ").");
        HostActivity.Call(HostMethod, stars.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>"Don't ask again".</summary>
    public static void NeverAsk(PlayerInfo profile)
    {
        profile.neverAskForRating = true;
        profile.SaveIfDirty();
        Log.Info("The player asked not to be asked for a rating again.");
    }

    private static RatingHostState State => HostContext.Current.Services.GetOrAdd<RatingHostState>();

    private sealed class RatingHostState
    {
        public bool AskedFromMenu;
    }
}
