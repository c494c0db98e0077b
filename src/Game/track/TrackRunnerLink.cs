using System.Numerics;
using Tovrin.Engine;

namespace Tovrin;

/// <summary>
/// What the track needs to know about, or tell, the rest of the run: where the runner is, the
/// jetpack's landing pickups, and whether the tutorial has been completed. Kept in one place so
/// the track can be exercised on its own (tests, benchmarks) by setting the overrides.
/// </summary>
public static class TrackRunnerLink
{
    /// <summary>The preference that records a finished tutorial until the profile keeps it.</summary>
    public const string TutorialCompletedKey = "track.tutorialCompleted";

    /// <summary>When set, used instead of the runner's position (tests, benchmarks).</summary>
    public static Func<Vector3>? RunnerPositionOverride;

    public static bool HasRunner => RunnerPositionOverride != null;

    public static Vector3 RunnerPosition => RunnerPositionOverride?.Invoke() ?? Vector3.Zero;

    /// <summary>Forget the piece the runner stands on (a new run).</summary>
    public static void ClearRunnerPiece() { }

    /// <summary>The jetpack landing piece has been laid at <paramref name="z"/>: the flight places its pickups there.</summary>
    public static void PlaceLandingPickups(float z) { }

    public static bool TutorialCompleted
    {
        get => Preferences.GetInt(TutorialCompletedKey, 0) == 1;
        set
        {
            Preferences.SetInt(TutorialCompletedKey, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public static void ResetOverrides() => RunnerPositionOverride = null;
}
