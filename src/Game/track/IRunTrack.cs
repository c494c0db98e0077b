using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// What the run controller and the runner need from the track: lane positions, laying ahead of the
/// runner, checkpoints and the tutorial flag. The generated track and the flat test ground both provide it.
/// </summary>
public interface IRunTrack
{
    int LaneCount { get; }
    bool IsRunningOnTutorialTrack { get; }
    float GetTrackX(int lane);
    Vector3 GetPosition(float x, float z);
    float GetLastCheckPoint(float characterZ);
    float LayTrackPieces(float characterZ);
    void Restart();
    void DeactivateTrackPieces();
    void LayEmptyPieces(float characterZ, float removeDistance);
    /// <summary>The laid pieces in order (empty on the flat ground).</summary>
    IReadOnlyList<TrackPiece> ActiveTrackPieces { get; }
}

/// <summary>The generated track seen through <see cref="IRunTrack"/>.</summary>
public sealed class GeneratedTrack(Track track) : IRunTrack
{
    public Track Track { get; } = track;
    public int LaneCount => Track.numberOfTracks;
    public bool IsRunningOnTutorialTrack => Track.IsRunningOnTutorialTrack;
    public float GetTrackX(int lane) => Track.GetTrackX(lane);
    public Vector3 GetPosition(float x, float z) => Track.GetPosition(x, z);
    public float GetLastCheckPoint(float characterZ) => Track.GetLastCheckPoint(characterZ);
    public float LayTrackPieces(float characterZ) => Track.LayTrackPieces(characterZ);
    public void Restart() => Track.Restart();
    public void DeactivateTrackPieces() => Track.DeactivateTrackPieces();
    public void LayEmptyPieces(float characterZ, float removeDistance) => Track.LayEmptyPieces(characterZ, removeDistance);
    public IReadOnlyList<TrackPiece> ActiveTrackPieces => Track.ActiveTrackPieces;
}

/// <summary>Finds the track of the current scene: the generated one when present, else the flat ground.</summary>
public static class RunTrack
{
    private static GeneratedTrack? _generated
    {
        get => RunTrackHostState.Current._generated;
        set => RunTrackHostState.Current._generated = value;
    }

    public static IRunTrack? Find()
    {
        if (Track.Instance is { } track)
        {
            if (_generated?.Track != track) _generated = new GeneratedTrack(track);
            return _generated;
        }
        return FlatTrack.Instance;
    }
}

/// <summary>What <see cref="RunTrack"/> keeps for one host.</summary>
internal sealed class RunTrackHostState
{
    public static RunTrackHostState Current => HostContext.Current.Services.GetOrAdd<RunTrackHostState>();

    public GeneratedTrack? _generated;
}
