using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// Endless flat three-lane ground for --flat-track runs and tests (distance and feel measurements): a long solid floor that
/// follows the runner, rails for the lanes and sleepers that pass by to show the speed.
/// Lanes are 20 apart with the centre lane at world x = 0.
/// </summary>
public sealed class FlatTrack : Behaviour, IRunTrack
{
    public static FlatTrack? Instance => Scene.Current?.Instance<FlatTrack>();

    public float trackSpacing = 20f;
    public int numberOfTracks = 3;
    public float aheadDistance = 700f;
    public float behindDistance = 200f;
    public float sleeperSpacing = 16f;
    public Vector3 trackLeft = new(-20f, 0f, 0f);

    public bool IsRunningOnTutorialTrack { get; set; }
    public int LaneCount => numberOfTracks;
    public IReadOnlyList<TrackPiece> ActiveTrackPieces => Array.Empty<TrackPiece>();

    private BoxCollider? _floor;
    private readonly List<Transform> _sleepers = new();
    private readonly List<Transform> _rails = new();
    private float _laidTo;

    public float GetTrackX(int lane) => trackSpacing * lane;

    public Vector3 GetPosition(float x, float z) => trackLeft + Vector3.UnitZ * z + Vector3.UnitX * x;

    /// <summary>The last checkpoint before a distance; the flat track has none beyond the start.</summary>
    public float GetLastCheckPoint(float characterZ) => 0f;

    protected override void Awake() => Build();

    private void Build()
    {
        if (_floor != null) return;
        var floorObject = new GameObject("Ground", GameObject.Scene) { Tag = "Ground" };
        floorObject.Transform.SetParent(Transform, false);
        _floor = floorObject.AddComponent<BoxCollider>();
        _floor.Size = new Vector3(trackSpacing * (numberOfTracks + 1) + 20f, 10f, aheadDistance + behindDistance + 200f);
        _floor.Center = new Vector3(0f, -5f, 0f);
        var floorRenderer = floorObject.AddComponent<MeshRenderer>();
        floorRenderer.Shape = MeshShape.Box;
        floorRenderer.Size = new Vector3(_floor.Size.X, 1f, _floor.Size.Z);
        floorRenderer.Offset = new Vector3(0f, -0.5f, 0f);
        floorRenderer.SharedMaterial = new Material("gravel", new Color(0.45f, 0.4f, 0.36f));

        var railMaterial = new Material("rail", new Color(0.75f, 0.75f, 0.8f));
        for (var lane = 0; lane < numberOfTracks; lane++)
            foreach (var side in new[] { -4f, 4f })
            {
                var rail = new GameObject("Rail", GameObject.Scene);
                rail.Transform.SetParent(floorObject.Transform, false);
                rail.Transform.LocalPosition = new Vector3(GetTrackX(lane) + trackLeft.X + side, 0.5f, 0f);
                var r = rail.AddComponent<MeshRenderer>();
                r.Size = new Vector3(0.8f, 1f, _floor.Size.Z);
                r.SharedMaterial = railMaterial;
                _rails.Add(rail.Transform);
            }

        var sleeperMaterial = new Material("sleeper", new Color(0.35f, 0.22f, 0.12f));
        var count = (int)((aheadDistance + behindDistance) / sleeperSpacing) + 2;
        for (var i = 0; i < count; i++)
        {
            var sleeper = new GameObject("Sleepers", GameObject.Scene);
            sleeper.Transform.SetParent(Transform, false);
            var r = sleeper.AddComponent<MeshRenderer>();
            r.Size = new Vector3(trackSpacing * (numberOfTracks - 1) + 14f, 0.6f, 3f);
            r.SharedMaterial = sleeperMaterial;
            _sleepers.Add(sleeper.Transform);
        }
        Place(0f);
    }

    /// <summary>Keeps the floor under the runner and the sleepers around it; returns how far ahead the ground reaches.</summary>
    public float LayTrackPieces(float characterZ)
    {
        Place(characterZ);
        Show(true);
        return _laidTo - characterZ;
    }

    public void Restart()
    {
        Place(0f);
        Show(true);
    }

    /// <summary>The menu: the floor stays where a run starts, but nothing of it is drawn (the title has its own backdrop).</summary>
    public void DeactivateTrackPieces()
    {
        Place(0f);
        Show(false);
    }

    /// <summary>Hides obstacles ahead; the flat track has none.</summary>
    public void LayEmptyPieces(float characterZ, float removeDistance) { }

    private bool _shown = true;

    private void Show(bool shown)
    {
        if (_floor == null || _shown == shown) return;
        _shown = shown;
        foreach (var r in _floor.GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = shown;
        foreach (var sleeper in _sleepers)
            if (sleeper.GameObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = shown;
    }

    private void Place(float characterZ)
    {
        if (_floor == null) return;
        var center = characterZ + (aheadDistance - behindDistance) * 0.5f;
        _floor.Transform.Position = new Vector3(trackLeft.X + trackSpacing * (numberOfTracks - 1) * 0.5f, 0f, center);
        _laidTo = characterZ + aheadDistance;
        var first = MathF.Floor((characterZ - behindDistance) / sleeperSpacing) * sleeperSpacing;
        var middleX = trackLeft.X + trackSpacing * (numberOfTracks - 1) * 0.5f;
        for (var i = 0; i < _sleepers.Count; i++)
            _sleepers[i].Position = new Vector3(middleX, 0.3f, first + i * sleeperSpacing);
    }
}
