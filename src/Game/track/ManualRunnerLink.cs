using System.Numerics;

namespace Tovrin.Tracks;

/// <summary>
/// A runner link set by hand, so the track can be driven on its own (tests, benchmarks): the runner is
/// wherever <see cref="RunnerPosition"/> says, the tutorial flag is kept here, and the jetpack landings
/// laid are listed.
/// </summary>
public sealed class ManualRunnerLink : ITrackRunnerLink
{
    public bool HasRunner => true;
    public Vector3 RunnerPosition { get; set; }
    public bool TutorialCompleted { get; set; } = true;
    public List<float> Landings { get; } = new();

    public void ClearRunnerPiece() { }

    public void PlaceLandingPickups(float z) => Landings.Add(z);
}
