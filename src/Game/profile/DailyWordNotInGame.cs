using Tovrin.Common;

namespace Tovrin.Profile;

/// <summary>A daily word that is off (a profile on its own, in tools and tests): the profile keeps the word and the streak, and nothing else follows; it says so once (per host).</summary>
public sealed class DailyWordNotInGame : IDailyWord
{
    private readonly LogOnce _log = new();

    public void RefreshLetter() => SayOff();
    public void PayReward(int dayIndex) => SayOff();
    public void DropStreakProgress() => SayOff();

    private void SayOff() =>
        _log.Info("The daily word is not in the game yet: no letter shows on the track and a completed word pays nothing.");
}
