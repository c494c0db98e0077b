using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Online;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.GameTests;

/// <summary>A run profile chosen by the test, read at every run start.</summary>
internal sealed class FixedRunProfile(RunProfile profile) : IRunProfileSource
{
    public RunProfile Profile { get; set; } = profile;
    public int Reads { get; private set; }

    public RunProfile Read()
    {
        Reads++;
        return Profile;
    }
}

/// <summary>Power-up effects that start whatever they are asked to and remember it; double score is the test's to set.</summary>
internal sealed class RecordingPowerupEffects : IPowerupEffects
{
    public readonly List<PropType> Started = new();
    public readonly List<float> Landings = new();
    public bool DoubleScore { get; set; }

    public bool TryStart(PropType kind)
    {
        Started.Add(kind);
        return true;
    }

    public bool IsDoubleScoreRunning => DoubleScore;
    public void PlaceLandingPickups(float z) => Landings.Add(z);
}

/// <summary>What a profile needs from its host when it runs on its own in a test.</summary>
internal static class ProfileHost
{
    /// <summary>Boards and characters by number; the daily word, the score booster and the missions are off, and no leaderboard is connected.</summary>
    public static void RegisterStandIns()
    {
        var services = HostContext.Current.Services;
        services.Register<IProfileCatalogue>(new NumberedProfileCatalogue());
        services.Register<IDailyWord>(new DailyWordNotInGame());
        services.Register<IScoreBooster>(new Tovrin.Run.RunScoreBooster());
        services.Register<IWeeklyScoreBoard>(new WeeklyScoreBoardOff());
    }
}

/// <summary>A weekly board that keeps the scores it is offered.</summary>
internal sealed class RecordingWeeklyBoard : IWeeklyScoreBoard
{
    public readonly List<int> Offered = new();
    public void Offer(int score) => Offered.Add(score);
}

/// <summary>A daily word that keeps the rewards it pays and counts the other calls.</summary>
internal sealed class RecordingDailyWord : IDailyWord
{
    public readonly List<int> Payouts = new();
    public int Refreshes, StreakDrops;
    public void RefreshLetter() => Refreshes++;
    public void PayReward(int dayIndex) => Payouts.Add(dayIndex);
    public void DropStreakProgress() => StreakDrops++;
}

/// <summary>A score booster that runs when the test says.</summary>
internal sealed class FixedScoreBooster(bool active) : IScoreBooster
{
    public bool IsActive => active;
}

/// <summary>A leaderboard clock and network set by the test.</summary>
public sealed class ManualLeaderboardEnvironment(Func<float> clock) : ILeaderboardEnvironment
{
    public float RealTime => clock();
    public bool IsNetworkReachable { get; set; } = true;
}
