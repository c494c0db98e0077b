using System.Numerics;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.App;

/// <summary>
/// The game scene's link between the track and the run: the scene's runner, the profile's tutorial
/// flag (stored as soon as it changes), and the jetpack's landing pickups, which are the power-up
/// effects' to place.
/// </summary>
public sealed class SceneRunnerLink(Scene scene) : ITrackRunnerLink
{
    private Character? Runner => scene.Instance<Character>();

    public bool HasRunner => Runner != null;

    public Vector3 RunnerPosition => Runner is { } c ? c.Transform.Position with { Z = c.z } : Vector3.Zero;

    public bool TutorialCompleted
    {
        get => PlayerInfo.Instance.tutorialCompleted;
        set
        {
            PlayerInfo.Instance.tutorialCompleted = value;
            PlayerInfo.Instance.SaveIfDirty();
        }
    }

    public void ClearRunnerPiece()
    {
        if (Runner is { } runner) runner.OnTrackPiece = null;
    }

    public void PlaceLandingPickups(float z) => scene.Services.Require<IPowerupEffects>().PlaceLandingPickups(z);
}
