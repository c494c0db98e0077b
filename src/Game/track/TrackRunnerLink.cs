using System.Numerics;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Tracks;

/// <summary>
/// What the track needs to know about, or tell, the rest of the run: where the runner is, the
/// jetpack's landing pickups, and whether the tutorial has been completed. Kept in one place so
/// the track can be exercised on its own (tests, benchmarks) by setting the overrides.
/// </summary>
public static class TrackRunnerLink
{
    /// <summary>When set, used instead of the runner's position (tests, benchmarks).</summary>
    public static Func<Vector3>? RunnerPositionOverride;

    /// <summary>When set, used instead of the profile's tutorial flag (tests, benchmarks).</summary>
    public static bool? TutorialCompletedOverride;

    public static bool HasRunner => RunnerPositionOverride != null || Character.Instance != null;

    public static Vector3 RunnerPosition
    {
        get
        {
            if (RunnerPositionOverride != null) return RunnerPositionOverride();
            return Character.Instance is { } c ? c.Transform.Position with { Z = c.z } : Vector3.Zero;
        }
    }

    /// <summary>Forget the piece the runner stands on (a new run).</summary>
    public static void ClearRunnerPiece()
    {
        if (Character.Instance is { } runner) runner.OnTrackPiece = null;
    }

    /// <summary>The jetpack landing piece has been laid at <paramref name="z"/>: the flight places its pickups there.</summary>
    public static void PlaceLandingPickups(float z) { }

    /// <summary>The player has finished the tutorial once (kept in the profile).</summary>
    public static bool TutorialCompleted
    {
        get => TutorialCompletedOverride ?? PlayerInfo.Instance.tutorialCompleted;
        set
        {
            if (TutorialCompletedOverride != null)
            {
                TutorialCompletedOverride = value;
                return;
            }
            PlayerInfo.Instance.tutorialCompleted = value;
            PlayerInfo.Instance.SaveIfDirty();
        }
    }

    public static void ResetOverrides()
    {
        RunnerPositionOverride = null;
        TutorialCompletedOverride = null;
    }
}
