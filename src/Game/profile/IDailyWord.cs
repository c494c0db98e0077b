namespace Tovrin.Profile;

/// <summary>
/// What the profile's daily word tells the rest of the game: the letter pickups show the next letter, a
/// completed word pays its reward, and a broken streak drops the days-in-a-row mission's progress. One
/// per host, registered at start-up.
/// </summary>
public interface IDailyWord
{
    /// <summary>The letter pickups show the next letter on the track.</summary>
    void RefreshLetter();

    /// <summary>Pays the reward of a completed word; <paramref name="dayIndex"/> is the days in a row − 1.</summary>
    void PayReward(int dayIndex);

    /// <summary>The streak is broken: the days-in-a-row mission drops its progress.</summary>
    void DropStreakProgress();
}
