using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>Stand-in until the missions exist: the player is at the first set of none, so prices carry no surcharge; it says so once (per host).</summary>
public sealed class MissionSetProgressNotInGame : IMissionSetProgress
{
    private readonly LogOnce _log = new();

    public (int currentSet, int storySetCount) Progress
    {
        get
        {
            _log.Info("Missions are not in the game yet: upgrade prices carry no mission-set surcharge.");
            return (0, 0);
        }
    }
}
