using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// The root of one authored track piece. Every piece exists once, parked below the world until it
/// is laid; it registers itself in the catalogue when it is created. Its objects may be built later,
/// when it is first needed (<see cref="EnsureBuilt"/>).
/// </summary>
public sealed class TrackPiece : Behaviour
{
    /// <summary>A place to put the runner back: lane, height, distance from the piece start.</summary>
    public sealed class TrackCheckPoint
    {
        public TrackCheckPoint(int trackNumber, float y, float z)
        {
            TrackNumber = trackNumber;
            Y = y;
            Z = z;
        }

        public int TrackNumber;
        public float Y;
        public float Z;
    }

    /// <summary>A renderer that switches between the faded and the opaque material set.</summary>
    public sealed class TrackRenderer
    {
        public TrackRenderer(MeshRenderer render, float zSize)
        {
            this.render = render;
            this.zSize = zSize;
        }

        public readonly MeshRenderer render;
        public readonly float zSize;
        public bool UsingOpaque = true;

        // The counterpart last looked up each way, by the material it replaced and the set it came from: a renderer
        // goes back and forth between the same two, and the look-up compares names across the whole set.
        private Material? _opaqueFrom, _opaqueTo, _fadedFrom, _fadedTo;
        private Material[]? _opaqueSet, _fadedSet;

        public void UpdateMaterials(bool isOpaque) => UpdateMaterials(isOpaque, Track.Instance);

        /// <summary><see cref="UpdateMaterials(bool)"/> with the track already at hand.</summary>
        public void UpdateMaterials(bool isOpaque, Track? track)
        {
            if (UsingOpaque == isOpaque) return;
            UsingOpaque = isOpaque;
            if (track == null) return;
            var set = isOpaque ? track.TrackMaterials : track.TrackFadeMaterials;
            var from = render.SharedMaterial;
            Material? to;
            if (isOpaque)
            {
                if (!ReferenceEquals(from, _opaqueFrom) || !ReferenceEquals(set, _opaqueSet))
                    (_opaqueFrom, _opaqueSet, _opaqueTo) = (from, set, Track.GetMaterial(from, set));
                to = _opaqueTo;
            }
            else
            {
                if (!ReferenceEquals(from, _fadedFrom) || !ReferenceEquals(set, _fadedSet))
                    (_fadedFrom, _fadedSet, _fadedTo) = (from, set, Track.GetMaterial(from, set));
                to = _fadedTo;
            }
            if (to != null) render.SharedMaterial = to;
        }
    }

    public const float ParkedHeight = -1000f;

    public float zSize = 400f;
    public bool isNative;
    public int probability = 1;
    public float zMinimum;
    public bool zMaximumActive;
    public float zMaximum;
    public List<TrackCheckPoint> CheckPoints = new();
    public TrackObject[] objects = Array.Empty<TrackObject>();
    public CheckPoint[] points = Array.Empty<CheckPoint>();
    public bool isTutorial;
    public PieceType pieceType = PieceType.ZStaight;
    public EnvType envType = EnvType.Forest;

    public List<TrackRenderer> opaqueRendersDic = new();
    public List<TrackRenderer> handelRenders = new();
    public List<TrackRenderer> TmpRenders = new();
    public Dictionary<Transform, Vector3> hiddenObstacles = new();

    /// <summary>The piece's start along the track.</summary>
    public float StartZ => Transform.Position.Z;

    /// <summary>What builds this piece's objects when it is first needed; null once they exist.</summary>
    public IPieceContent? pendingContent;

    /// <summary>Whether the piece's objects exist (a catalogue entry may wait for its first use).</summary>
    public bool IsBuilt => pendingContent == null;

    protected override void Awake()
    {
        if (!zMaximumActive) zMaximum = float.MaxValue;
        TrackPieceController.AddToChunks(this);
        CheckPoints.Sort((a, b) => a.Z.CompareTo(b.Z));
        if (IsBuilt) SetUpContent();
        Enabled = false;
    }

    /// <summary>
    /// Builds the piece's objects if they do not exist yet. False when the piece turned out faulty: it is
    /// then gone from the catalogue (and logged) and must not be laid.
    /// </summary>
    public bool EnsureBuilt()
    {
        if (pendingContent is { } content)
        {
            pendingContent = null;
            _faulty = !content.Build(this);
        }
        return !_faulty && !IsDestroyed;
    }

    private bool _faulty;

    /// <summary>
    /// Finds what the track switches in the built piece: its activation hooks, checkpoints, randomizers (each
    /// alternative switched off) and the renderers that fade, which start on their faded materials. A piece
    /// built when first needed calls this before its objects wake, as a piece built at once does on waking.
    /// </summary>
    public void SetUpContent()
    {
        objects = GetComponentsInChildren<TrackObject>(includeInactive: true).ToArray();
        points = GetComponentsInChildren<CheckPoint>(includeInactive: true).ToArray();
        foreach (var randomizer in GetComponentsInChildren<Randomizer>(includeInactive: true))
            randomizer.InitializeRandomizer();

        opaqueRendersDic.Clear();
        handelRenders.Clear();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.CompareTag("DontChangeMat")) continue;
            opaqueRendersDic.Add(new TrackRenderer(r, r.Bounds.Size.Z));
        }
        foreach (var tr in opaqueRendersDic) tr.UpdateMaterials(false);
        // Room for every renderer at once, so laying the piece and fading its renderers in do not grow the lists.
        handelRenders.Capacity = Math.Max(handelRenders.Capacity, opaqueRendersDic.Count);
        TmpRenders.Capacity = Math.Max(TmpRenders.Capacity, opaqueRendersDic.Count);
    }

    protected override void OnDestroy() => TrackPieceController.RemoveFromChunks(this);

    public void Activate() => handelRenders.AddRange(opaqueRendersDic);

    public void Deactivate()
    {
        foreach (var o in objects)
            if (!o.IsDestroyed) o.Deactivate();
        foreach (var p in points)
            if (!p.IsDestroyed) p.Reset();
        var track = Track.Instance;
        foreach (var tr in opaqueRendersDic) tr.UpdateMaterials(false, track);
        handelRenders.Clear();
        Enabled = false;
    }

    public bool CheckIfOnTrackPiece(float z)
    {
        var start = StartZ;
        return start < z && z < start + zSize;
    }

    // ---- checkpoints ---------------------------------------------------------------------

    private TrackCheckPoint? LastCheckPointAtOrBefore(float relativeZ)
    {
        if (CheckPoints.Count == 0) return null;
        for (var i = CheckPoints.Count - 1; i >= 1; i--)
            if (CheckPoints[i].Z <= relativeZ) return CheckPoints[i];
        return CheckPoints[0];
    }

    /// <summary>The distance of the last checkpoint at or before <paramref name="z"/> (compared as given).</summary>
    public float GetLastCheckPoint_Z(float z) => LastCheckPointAtOrBefore(z)?.Z ?? 0f;

    /// <summary>The lane of the last checkpoint at or before world <paramref name="z"/>.</summary>
    public int GetLastCheckPoint_Number(float z) => LastCheckPointAtOrBefore(z - StartZ)?.TrackNumber ?? 1;

    /// <summary>"TrackNumber", "Z" or "Y" of the next checkpoint at or after world <paramref name="z"/>; null for other names.</summary>
    public float? GetNextCheckPoint_Type(string name, float z)
    {
        if (CheckPoints.Count == 0) return null;
        var relative = z - StartZ;
        var cp = CheckPoints.FirstOrDefault(c => c.Z >= relative) ?? CheckPoints[0];
        return name switch
        {
            "TrackNumber" => cp.TrackNumber,
            "Z" => cp.Z,
            "Y" => cp.Y,
            _ => null,
        };
    }

    // ---- faded and opaque materials --------------------------------------------------------

    protected override void LateUpdate()
    {
        var track = Track.Instance;
        if (track == null || !track.IsPieceInActivePieces(this) || handelRenders.Count == 0) return;
        var link = TrackRunnerLink.Of(this);
        if (!link.HasRunner) return;
        var runnerZ = link.RunnerPosition.Z;
        var cameraZ = Camera.Main?.Transform.Position.Z ?? runnerZ;
        UpdateRenderers(runnerZ, cameraZ, track.aheadAlpha);
    }

    /// <summary>Switches to opaque every waiting renderer the runner has reached or the camera is near enough to.</summary>
    public void UpdateRenderers(float runnerZ, float cameraZ, float aheadAlpha)
    {
        foreach (var tr in handelRenders)
        {
            var z = tr.render.Transform.Position.Z;
            if (runnerZ >= z || (tr.zSize < aheadAlpha && z + tr.zSize - cameraZ <= aheadAlpha)) TmpRenders.Add(tr);
        }
        var track = Track.Instance;
        foreach (var tr in TmpRenders)
        {
            tr.UpdateMaterials(true, track);
            handelRenders.Remove(tr);
        }
        TmpRenders.Clear();
    }

    // ---- hiding obstacles ------------------------------------------------------------------

    public void DeactivateObstacles(float maxZ) => HideChildren(Transform, maxZ);

    /// <summary>Walks the children by index (hiding moves an obstacle down but never reparents it, so no copy is needed).</summary>
    private void HideChildren(Transform parent, float maxZ)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++) HideRecursive(children[i].GameObject, maxZ);
    }

    private void HideRecursive(GameObject o, float maxZ)
    {
        if (o.GetComponent<FlagObject>() == null)
        {
            HideChildren(o.Transform, maxZ);
            return;
        }
        if (NearEdge(o) < maxZ && o.Layer != Track.HighPriorityLayer) Hide(o.Transform);
    }

    /// <summary>Hides the obstacle <paramref name="target"/> belongs to (shield hit).</summary>
    public void DeactiveObstacles(GameObject target, float maxZ)
    {
        var hide = target;
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<FlagObject>() != null) { hide = t.GameObject; break; }
        if (NearEdge(target) < maxZ && hide.Layer != Track.HighPriorityLayer) Hide(hide.Transform);
    }

    private void Hide(Transform t)
    {
        hiddenObstacles.TryAdd(t, t.LocalPosition);
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, ParkedHeight, p.Z);
    }

    public void RestoreHiddenObstacles()
    {
        foreach (var (t, local) in hiddenObstacles)
            if (!t.GameObject.IsDestroyed) t.LocalPosition = local;
        hiddenObstacles.Clear();
    }

    private static float NearEdge(GameObject o) =>
        o.GetComponent<Collider>() is { } c ? c.Bounds.Min.Z : o.Transform.Position.Z;

    protected override void OnCloned(Component source)
    {
        CheckPoints = CheckPoints.Select(p => new TrackCheckPoint(p.TrackNumber, p.Y, p.Z)).ToList();
        opaqueRendersDic = new();
        handelRenders = new();
        TmpRenders = new();
        hiddenObstacles = new();
    }
}

/// <summary>Builds the objects of a catalogue piece that does not have them yet.</summary>
public interface IPieceContent
{
    /// <summary>Builds <paramref name="piece"/>'s objects; false (logged, the piece taken out) when they are faulty.</summary>
    bool Build(TrackPiece piece);
}
