using Tovrin.Common;
using Tovrin.Powerups;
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
