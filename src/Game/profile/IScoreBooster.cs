namespace Tovrin.Profile;

/// <summary>Whether the score booster is running in the current run (it adds 5 to the profile's multiplier). One per host, registered at start-up.</summary>
public interface IScoreBooster
{
    bool IsActive { get; }
}
