using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// What the leaderboard client needs from the player's profile. The profile implements it;
/// until one is attached, <see cref="LeaderboardProfile.Current"/> is a profile kept in memory.
/// </summary>
public interface ILeaderboardProfile
{
    /// <summary>The player's leaderboard identity and last pulled list.</summary>
    TopRunData TopRunData { get; }

    int WeeklyHighestScore { get; }

    /// <summary>A pulled own row showed a higher weekly score than the profile has: take it (dirty).</summary>
    void RaiseWeeklyHighestScore(int score);

    /// <summary>The service confirmed a push: the pending weekly score becomes the weekly best if higher.</summary>
    void SetWeeklyHighestScore();

    /// <summary>A new week began: the weekly best starts again from <paramref name="score"/>.</summary>
    void ResetWeeklyHighestScore(int score);

    /// <summary>The "new high score" notice shown on the rank button; cleared at a week change.</summary>
    bool HasNewHighScoreNotice { get; set; }

    /// <summary>The leaderboard changed <see cref="TopRunData"/>: mark dirty and save.</summary>
    void TopRunDataHasChanged();

    /// <summary>Saves when something changed.</summary>
    void SaveIfDirty();
}

/// <summary>The profile the leaderboard works with; the game attaches the player's profile at start-up.</summary>
public static class LeaderboardProfile
{
    private static ILeaderboardProfile? _current
    {
        get => LeaderboardProfilesHostState.Current._current;
        set => LeaderboardProfilesHostState.Current._current = value;
    }

    public static ILeaderboardProfile Current
    {
        get => _current ??= new InMemoryLeaderboardProfile();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops the attached profile (a new session or test).</summary>
    public static void Reset() => _current = null;
}

/// <summary>
/// A profile that lives only in memory: used before the real profile is attached, and by tests.
/// It counts saves so tests can see that the client asked for one.
/// </summary>
public sealed class InMemoryLeaderboardProfile : ILeaderboardProfile
{
    public InMemoryLeaderboardProfile(TopRunData? data = null)
    {
        TopRunData = data ?? new TopRunData();
        TopRunData.Changed += TopRunDataHasChanged;
    }

    public TopRunData TopRunData { get; }
    public int WeeklyHighestScore { get; set; }

    /// <summary>The score of the last best run not yet confirmed by the service (memory only).</summary>
    public int PendingWeeklyScore { get; set; }

    public bool HasNewHighScoreNotice { get; set; }
    public bool Dirty { get; private set; }
    public int Saves { get; private set; }

    public void RaiseWeeklyHighestScore(int score)
    {
        if (score <= WeeklyHighestScore) return;
        WeeklyHighestScore = score;
        Dirty = true;
    }

    public void SetWeeklyHighestScore()
    {
        if (PendingWeeklyScore > WeeklyHighestScore)
        {
            WeeklyHighestScore = PendingWeeklyScore;
            Dirty = true;
        }
        PendingWeeklyScore = 0;
    }

    public void ResetWeeklyHighestScore(int score)
    {
        if (WeeklyHighestScore != score) WeeklyHighestScore = score;
        Dirty = true;
    }

    public void TopRunDataHasChanged()
    {
        Dirty = true;
        SaveIfDirty();
    }

    public void SaveIfDirty()
    {
        if (!Dirty) return;
        Dirty = false;
        Saves++;
    }
}

/// <summary>What <see cref="LeaderboardProfiles"/> keeps for one host.</summary>
internal sealed class LeaderboardProfilesHostState
{
    public static LeaderboardProfilesHostState Current => HostContext.Current.Services.GetOrAdd<LeaderboardProfilesHostState>();

    public ILeaderboardProfile? _current;
}
