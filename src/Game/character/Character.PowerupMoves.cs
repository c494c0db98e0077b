using System.Collections;
using System.Numerics;

namespace Tovrin.Runner;

/// <summary>The moves power-ups make with the runner: the lane change onto a tramcar and the flight's placement.</summary>
public sealed partial class Character
{
    /// <summary>
    /// Stops the runner's own routines and changes lanes towards the middle over <paramref name="duration"/>
    /// seconds; the caller steps it (the tramcar ride).
    /// </summary>
    public IEnumerator ChangeTrackForCar(float duration)
    {
        StopAllRoutines();
        var movement = 1 - trackIndexTarget;
        trackMovementNext = 0;
        return movement == 0 ? Nothing() : ChangeTrackRoutine(movement, duration);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    /// <summary>Places a flying runner at its lane position and distance, <paramref name="height"/> above the track.</summary>
    public void PlaceInFlight(float height)
    {
        Transform.Position = TrackPosition(x, z) + Vector3.UnitY * height;
    }

    /// <summary>Moves a flying runner forward by <paramref name="distance"/> along the track.</summary>
    public void FlyForward(float distance)
    {
        zBeforeMove = z;
        z += distance;
    }
}
