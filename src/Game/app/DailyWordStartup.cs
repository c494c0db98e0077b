using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.UI;

namespace Tovrin.App;

/// <summary>
/// Puts the daily word into the game: the host's client (what the profile tells the rest of the game),
/// its service address from the settings or --daily-quest-url, the spawner's letter offer, the first
/// download and the menu and game-over hooks, and its figures in the run report.
/// </summary>
public static class DailyWordStartup
{
    /// <summary>The host's client, registered as the profile's daily word.</summary>
    public static DailyWord Register(ServiceRegistry services)
    {
        var daily = services.Find<DailyWord>() ?? services.Register(new DailyWord(DailyQuestSettings.Current));
        services.Register<IDailyWord>(daily);
        return daily;
    }

    /// <summary>Applies the command line once the profile is loaded.</summary>
    public static void Install(GameOptions options)
    {
        var daily = Register(HostContext.Current.Services);
        if (options.DailyQuestUrl != null) daily.Settings.SetUrl(options.DailyQuestUrl);
        if (daily.Settings.Url.Length > 0) Log.Info("Daily quests: " + daily.Settings.Url);
        daily.LettersLeftOverride = options.WordLettersLeft;
        if (options.WordLettersLeft is { } left && PlayerInfo.Instance.dailyWord.Length > 0)
            PlayerInfo.Instance.DebugSetDailyWordLettersLeft(left);
    }

    /// <summary>What the spawner asks about letters: the host's client, or none when there is no client.</summary>
    public static IDailyLetterOffer LetterOffer() =>
        (IDailyLetterOffer?)DailyWord.Current ?? new DailyLetterNotInGame();

    /// <summary>The first download, and one on the menu and game-over screens once the word has expired.</summary>
    public static void Attach(UIScreenController screens)
    {
        if (DailyWord.Current is not { } daily) return;
        screens.OnChangedScreen += daily.AutoDownLoad;
        daily.DownloadDaily();
    }

    public static void AddReportFigures(RunReport report)
    {
        if (DailyWord.Current is not { } daily) return;
        var profile = PlayerInfo.Instance;
        report.Set("dailyWord", new Dictionary<string, object?>
        {
            ["requests"] = daily.RequestsSent,
            ["answersAccepted"] = daily.AnswersAccepted,
            ["word"] = profile.dailyWord,
            ["lettersTaken"] = daily.LettersTaken,
            ["complete"] = profile.isDailyWordComplete(),
            ["wordsCompleted"] = daily.WordsCompleted,
            ["daysInARow"] = profile.dailyWordInRow,
        });
    }
}
