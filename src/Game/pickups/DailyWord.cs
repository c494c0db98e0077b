using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.Pickups;

/// <summary>
/// The daily word's client, one per host: it asks the daily-quest service for today's word (at most
/// once per <see cref="RequestInterval"/>), checks the signed answer and hands the word to the profile;
/// it keeps the track's letters on the next missing letter, and pays a completed word's reward.
/// A download happens at start and whenever the main menu or the game-over screen opens after the word
/// has expired. Without a service address nothing is asked and no letter shows.
/// </summary>
public sealed class DailyWord : IDailyWord, IDailyLetterOffer
{
    public static readonly TimeSpan RequestInterval = TimeSpan.FromSeconds(120);

    private readonly LogOnce _log = new();
    private readonly Rng _random;
    private DateTime _lastRequestTime = DateTime.MinValue;

    public DailyWord(DailyQuestSettings settings, Func<DateTime>? utcNow = null, Rng? random = null)
    {
        Settings = settings;
        UtcNow = utcNow ?? (static () => DateTime.UtcNow);
        _random = random ?? Rng.CreateIndependent(0x0DA1);
    }

    /// <summary>The host's client (registered at start-up).</summary>
    public static DailyWord? Current => HostContext.Current.Services.Find<DailyWord>();

    public DailyQuestSettings Settings { get; }

    /// <summary>The clock of the request interval; tests set their own.</summary>
    public Func<DateTime> UtcNow { get; set; }

    /// <summary>Requests sent so far.</summary>
    public int RequestsSent { get; private set; }

    /// <summary>Answers accepted so far.</summary>
    public int AnswersAccepted { get; private set; }

    /// <summary>A request is on its way.</summary>
    public bool IsRequesting { get; private set; }

    /// <summary>Letters taken on the track on this host.</summary>
    public int LettersTaken { get; internal set; }

    /// <summary>Debug: each word that arrives counts as collected but for this many letters.</summary>
    public int? LettersLeftOverride { get; set; }

    /// <summary>Words completed (and paid) on this host.</summary>
    public int WordsCompleted { get; private set; }

    private static PlayerInfo Profile => PlayerInfo.Instance;

    // ---- download -------------------------------------------------------------------------------------

    /// <summary>The screen controller's screen change: the main menu and game-over screens fetch an expired word.</summary>
    public void AutoDownLoad(string screenName)
    {
        if (screenName is "FrontUI" or "GameoverUI") DownloadDailyIfExpired();
    }

    public void DownloadDailyIfExpired()
    {
        if (Profile.dailyWordTimeLeft <= TimeSpan.Zero) DownloadDaily();
    }

    /// <summary>Asks for today's word unless a request went out less than <see cref="RequestInterval"/> ago.</summary>
    public void DownloadDaily()
    {
        var url = Settings.RequestUrl;
        if (url == null)
        {
            _log.Info("No daily-quest address is set (dailyQuestUrl): no daily word is fetched and no letter shows.");
            return;
        }
        var now = UtcNow();
        if (_lastRequestTime != DateTime.MinValue && now - _lastRequestTime <= RequestInterval) return;
        _lastRequestTime = now;

        var key = DailyQuestAnswer.NewKey(_random);
        RequestsSent++;
        IsRequesting = true;
        Http.PostForm(url, [new("key", key)], result => OnAnswer(result, key));
    }

    private void OnAnswer(HttpResult result, string key)
    {
        IsRequesting = false;
        if (!result.IsSuccess)
        {
            Log.Info("The daily word could not be fetched: " + (result.Error ?? "HTTP " + result.StatusCode));
            return;
        }
        Accept(result.Text, key);
    }

    /// <summary>Checks an answer to the request made with <paramref name="key"/>; a good one sets the profile's word.</summary>
    public bool Accept(string body, string key)
    {
        if (!DailyQuestAnswer.TryRead(body, key, Settings.Salt, out var word, out var secondsLeft, out var reason))
        {
            Log.Warning("The daily word's answer is ignored: " + reason + ".");
            return false;
        }
        AnswersAccepted++;
        Profile.InitDailyWord(word, secondsLeft);
        if (LettersLeftOverride is { } left) Profile.DebugSetDailyWordLettersLeft(left);
        return true;
    }

    // ---- what the profile tells us --------------------------------------------------------------------

    public void RefreshLetter() => DailyLetterPickupManager.Find(Scene.Current)?.UpdateLetter();

    public void PayReward(int dayIndex)
    {
        WordsCompleted++;
        var tasks = TasksManager.Instance;
        tasks.PlayerDidThis(TaskTarget.DailyQuests);
        tasks.PlayerDidThis(TaskTarget.DailyQuestInRow);
        var reward = DailyWordRewards.Current.GetRewardForDay(dayIndex);
        var profile = Profile;
        switch (reward.type)
        {
            case DailyWordRewardType.Coins:
                if (reward.Amount >= 1) profile.amountOfCoins += reward.Amount;
                Log.Info("Daily word complete: " + reward.Amount + " coins.");
                break;
            case DailyWordRewardType.Keys:
                if (reward.Amount >= 1) profile.amountOfKeys += reward.Amount;
                Log.Info("Daily word complete: " + reward.Amount + " keys.");
                break;
            case DailyWordRewardType.Chest:
                RewardManager.AddRewardToUnlock(reward.mysteryBoxType == Chest.Type.Super
                    ? CelebrationRewardOrigin.SuperChest
                    : CelebrationRewardOrigin.Chest);
                profile.willShowSMBAfterDailyChallenge = true;
                HostContext.Current.Services.Find<ICelebrationQueue>()?.QueueChest();
                Log.Info("Daily word complete: a " + reward.mysteryBoxType + " mystery box.");
                break;
            default:
                Log.Warning("PlayerInfo Unhandled DailyWordRewardType: " + reward.type);
                break;
        }
    }

    public void DropStreakProgress() => TasksManager.Instance.RemoveProgressForThis(TaskTarget.DailyQuestInRow);

    // ---- what the spawner asks ------------------------------------------------------------------------

    public char NewLetter => Profile.GetNewDailyLetter();

    public TimeSpan TimeLeft => Profile.dailyWordTimeLeft;
}
