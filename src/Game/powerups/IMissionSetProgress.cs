namespace Tovrin.Powerups;

/// <summary>The player's place in the missions, for the upgrade prices' surcharge. One per host, registered at start-up.</summary>
public interface IMissionSetProgress
{
    /// <summary>The current mission set and the number of story sets.</summary>
    (int currentSet, int storySetCount) Progress { get; }
}
