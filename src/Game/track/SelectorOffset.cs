using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>Moves its object to a random allowed lane each time the piece is laid and tells the checkpoints below.</summary>
public sealed class SelectorOffset : Behaviour
{
    public sealed class RandomOffsets
    {
        public bool left = true;
        public bool mid = true;
        public bool right = true;
    }

    public RandomOffsets randomOffsets = new();

    /// <summary>The lateral offsets allowed, in lane order.</summary>
    public List<float> AllowedOffsets()
    {
        var list = new List<float>(3);
        if (randomOffsets.left) list.Add(-20f);
        if (randomOffsets.mid) list.Add(0f);
        if (randomOffsets.right) list.Add(20f);
        return list;
    }

    /// <summary>One of the allowed offsets at random (the same draw as picking from <see cref="AllowedOffsets"/>, no list made).</summary>
    public void ChooseRandomOffset()
    {
        var r = randomOffsets;
        var count = (r.left ? 1 : 0) + (r.mid ? 1 : 0) + (r.right ? 1 : 0);
        if (count == 0) return;
        var pick = Rng.Shared.Range(0, count);
        if (r.left && pick-- == 0) ApplyOffset(-20f);
        else if (r.mid && pick-- == 0) ApplyOffset(0f);
        else ApplyOffset(20f);
    }

    /// <summary>Puts the object at the lateral offset and imposes its lane on the checkpoints below.</summary>
    public void ApplyOffset(float x)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        var lane = x == -20f ? 0 : x == 0f ? 1 : 2;
        ImposeLane(Transform, lane);
    }

    private static void ImposeLane(Transform parent, int lane)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++) // by index: a foreach over the read-only list would box its enumerator
        {
            var child = children[i];
            if (child.GameObject.GetComponent<CheckPoint>() is { } cp) cp.SetPointBySelectorOffset(lane);
            else ImposeLane(child, lane);
        }
    }

    protected override void OnCloned(Component source) =>
        randomOffsets = new RandomOffsets { left = randomOffsets.left, mid = randomOffsets.mid, right = randomOffsets.right };
}

/// <summary>Flips its children to the other side of the track, or not, at random each time it is applied.</summary>
public sealed class Mirror : Behaviour
{
    public Transform[] children = Array.Empty<Transform>();
    public TrackObject? trackObject;

    protected override void Awake()
    {
        children = Transform.Children.ToArray();
        trackObject = TrackObject.On(GameObject);
        trackObject.OnActivate += OnActivate;
    }

    protected override void OnDestroy()
    {
        if (trackObject != null) trackObject.OnActivate -= OnActivate;
    }

    public void OnActivate() => Apply(Rng.Shared.Range(0, 2) == 0 ? -1f : 1f);

    /// <summary>Multiplies the lateral position of every captured child by <paramref name="sign"/>.</summary>
    public void Apply(float sign)
    {
        if (children.Length == 0 && Transform.ChildCount > 0) children = Transform.Children.ToArray();
        foreach (var child in children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X * sign, p.Y, p.Z);
        }
    }
}

/// <summary>
/// Alternative places (lane, height, distance from the piece start) where a runner who failed in
/// the tutorial, or who is revived, is put back.
/// </summary>
public sealed class CheckPoint : Behaviour
{
    public const int NoLane = int.MinValue;

    public TrackPiece.TrackCheckPoint[] points = Array.Empty<TrackPiece.TrackCheckPoint>();
    /// <summary>The lane imposed by a lane shift above, or <see cref="NoLane"/>.</summary>
    public int parameter = NoLane;

    public TrackPiece.TrackCheckPoint? GetRandomCheckPoint() =>
        points.Length == 0 ? null : points[Rng.Shared.Range(0, points.Length)];

    public void SetPointBySelectorOffset(int lane)
    {
        parameter = lane;
        foreach (var p in points) p.TrackNumber = lane;
    }

    public void Reset() => parameter = NoLane;

    protected override void OnCloned(Component source) =>
        points = points.Select(p => new TrackPiece.TrackCheckPoint(p.TrackNumber, p.Y, p.Z)).ToArray();
}
