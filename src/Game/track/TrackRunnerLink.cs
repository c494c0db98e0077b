using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// What the track needs to know about, or tell, the run of its scene: where the runner is, whether the
/// tutorial has been completed, and that a jetpack landing piece was laid. One per scene, registered
/// where the scene is built: the scene's runner and the player's profile in the game
/// (<c>SceneRunnerLink</c>), a <see cref="ManualRunnerLink"/> where the track runs on its own.
/// </summary>
public interface ITrackRunnerLink
{
    /// <summary>There is a runner to follow.</summary>
    bool HasRunner { get; }

    /// <summary>The runner's position, with z its distance along the track.</summary>
    Vector3 RunnerPosition { get; }

    /// <summary>The player has finished the tutorial once (kept in the profile).</summary>
    bool TutorialCompleted { get; set; }

    /// <summary>Forget the piece the runner stands on (a new run).</summary>
    void ClearRunnerPiece();

    /// <summary>The jetpack landing piece has been laid at <paramref name="z"/>: the flight places its pickups there.</summary>
    void PlaceLandingPickups(float z);
}

/// <summary>Finds the runner link of a track object's scene.</summary>
public static class TrackRunnerLink
{
    public static ITrackRunnerLink Of(Behaviour owner) => Collaborators.Require<ITrackRunnerLink>(owner);
}
