using System.Collections;
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// The line of track pieces the runner crosses: lays pieces ahead of the runner, takes them out
/// behind it, lays the flight sequence of a jetpack, converts lanes and distances to world
/// positions and answers checkpoint questions.
/// </summary>
public sealed class Track : Behaviour
{
    /// <summary>Objects on this layer are never hidden as obstacles and are switched on first.</summary>
    public const int HighPriorityLayer = 16;

    /// <summary>The current scene's track (a scene left behind is forgotten with it).</summary>
    public static Track? Instance => Scene.Current?.Instance<Track>();

    public Transform? trackLeft;
    public Transform? trackRight;
    public int numberOfTracks = 3;
    public float cleanUpDistance = 2000f;
    public float aheadDistance = 700f;
    public float aheadAlpha = 600f;
    public bool tutorial;
    public readonly List<TrackPiece> activeTrackPieces = new(5);
    public bool firstTrackPiece = true;
    public TrackPieceController trackPieces = null!;
    public readonly List<TrackPiece> trackPiecesForDeactivation = new(5);
    public float trackPieceZ;
    public float trackSpacing = 20f;
    public Material[] TrackMaterials = Array.Empty<Material>();
    public Material[] TrackFadeMaterials = Array.Empty<Material>();

    private bool _isRunningOnTutorialTrack;

    /// <summary>Pieces laid and taken out since start-up, for the run report.</summary>
    public int PiecesLaid { get; private set; }
    public int PiecesTakenOut { get; private set; }
    /// <summary>The most pieces that were on the track at once.</summary>
    public int MostPiecesAtOnce { get; private set; }
    /// <summary>Requests to lay a piece that was still on the track, all refused (never expected; the report shows it).</summary>
    public int PiecesLaidTwice { get; private set; }
    /// <summary>Raised after a piece has been moved into place.</summary>
    public event Action<TrackPiece>? OnPieceLaid;
    public event Action<TrackPiece>? OnPieceTakenOut;

    /// <summary>The run started on the tutorial piece and that piece has checkpoints.</summary>
    public bool IsRunningOnTutorialTrack => _isRunningOnTutorialTrack;

    public TrackPiece? LastTrackPiece => activeTrackPieces.Count > 0 ? activeTrackPieces[^1] : null;
    public List<TrackPiece> ActiveTrackPieces => activeTrackPieces;
    public TrackPiece? tutorialTrackPiece => trackPieces.TutorialTrackPiece();

    protected override void Awake()
    {
        GameObject.Scene?.Services.Register(this);
        if (trackLeft == null) trackLeft = Marker("TrackLeft", -20f);
        if (trackRight == null) trackRight = Marker("TrackRight", 20f);
        trackSpacing = Vector3.Distance(trackLeft.Position, trackRight.Position) / Math.Max(1, numberOfTracks - 1);
        tutorial = !TrackRunnerLink.Of(this).TutorialCompleted;
        trackPieces = new TrackPieceController(IsPieceInActivePieces, () => TrackRunnerLink.Of(this).RunnerPosition.Y);
        // A jetpack's flight lays many pieces at once: the layings and their passes are made ahead for it.
        _ = Layings;
        for (var i = _passes.Count; i < LayingsAhead; i++) _passes.Push(new RandomizingPass(this));
    }

    private const int LayingsAhead = 12;


    private Transform Marker(string name, float x)
    {
        var o = new GameObject(name, GameObject.Scene);
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        return o.Transform;
    }

    // ---- positions -----------------------------------------------------------------------

    public float GetTrackX(int trackIndex) => trackSpacing * trackIndex;

    public Vector3 GetPosition(float x, float z)
    {
        var left = trackLeft?.Position ?? new Vector3(-20f, 0, 0);
        var forward = Transform.Forward;
        var right = Transform.Right;
        return left + forward * z + right * x;
    }

    public bool IsPieceInActivePieces(TrackPiece piece)
    {
        foreach (var p in activeTrackPieces) if (ReferenceEquals(p, piece)) return true;
        return false;
    }

    public float GetLastCheckPoint(float characterZ)
    {
        if (!IsRunningOnTutorialTrack) return 0f;
        foreach (var p in activeTrackPieces)
            if (p.pieceType == PieceType.Tutorial) return p.GetLastCheckPoint_Z(characterZ);
        return 0f;
    }

    // ---- laying ----------------------------------------------------------------------------

    public void Initialize(float characterZ) => trackPieces.Initialize(characterZ);

    public float LayTrackPieces(float characterZ)
    {
        CheckTutorialFinished(characterZ);
        LayTracksUpTo(characterZ, aheadDistance, false, false);
        return trackPieceZ - characterZ;
    }

    public float LayJetpackPieces(float characterZ, float flyLength)
    {
        LayTracksUpTo(characterZ, flyLength, true, false);
        var landingStart = trackPieceZ;
        var landing = trackPieces.GetRandomTrackPieceByType(PieceType.JetpackLanding);
        if (landing == null) Log.Error("There has not a JetpackLandingPiece!!!");
        else LayTrackPiece(landing);
        return landingStart - characterZ;
    }

    public float LayTurboHeadstartPieces(float characterZ, float flyLength)
    {
        LayTracksUpTo(characterZ, flyLength, false, true);
        var landingStart = trackPieceZ;
        var landing = trackPieces.GetRandomTrackPieceByType(PieceType.TurboHeadstartLanding);
        if (landing == null) Log.Error("There has not a headstartLandingPiece!!!");
        else LayTrackPiece(landing);
        return landingStart - characterZ;
    }

    private void LayTracksUpTo(float characterZ, float ahead, bool isJetpack, bool isTurboHeadstart)
    {
        if (!trackPieces.CanDeliver()) return;
        var target = characterZ + ahead;
        if (trackPieceZ < target && !isTurboHeadstart) CleanupTrackPieces(characterZ);

        var jetpackIndex = 0;
        var turboIndex = 0;
        while (trackPieceZ < target)
        {
            trackPieces.MoveForward(trackPieceZ);
            TrackPiece? piece;
            if (firstTrackPiece && tutorial)
            {
                piece = trackPieces.TutorialTrackPiece();
                firstTrackPiece = false;
                if (piece != null && IsPieceInActivePieces(piece)) piece = null;
                _isRunningOnTutorialTrack = piece != null && piece.CheckPoints.Count > 0;
                if (piece == null) continue; // no tutorial to lay: carry on with the ordinary track
            }
            else if (isJetpack)
            {
                piece = trackPieces.GetJetPakPiece(ref jetpackIndex);
                jetpackIndex++;
            }
            else if (isTurboHeadstart)
            {
                piece = trackPieces.GetTurboHeadstartPiece(turboIndex);
                turboIndex++;
            }
            else
            {
                piece = trackPieces.GetRandomActive();
                for (var redraw = 0; piece != null && IsPieceInActivePieces(piece) && redraw < 500; redraw++)
                    piece = trackPieces.GetRandomActive();
                if (piece != null && IsPieceInActivePieces(piece))
                {
                    Log.Error("Every candidate piece is already on the track; laying stops for now.");
                    piece = null;
                }
            }
            if (piece == null) return; // nothing to lay: stop for this call rather than spin
            LayTrackPiece(piece);
        }
    }

    /// <summary>Lays one given piece at the end of the track; a piece still on the track is refused (it would be pulled from under the runner).</summary>
    public void LayTrackPiece(TrackPiece piece)
    {
        if (!piece.EnsureBuilt()) return; // faulty: it has left the catalogue, and the log says why
        if (IsPieceInActivePieces(piece))
        {
            PiecesLaidTwice++;
            Log.Error("Track piece '" + piece.GameObject.Name + "' is still on the track and cannot be laid again.");
            return;
        }
        var body = Layings.Take();
        body.Begin(piece);
        Layings.Start(body);
    }

    private RoutinePool<PieceLaying>? _layings;

    // A clone copies the field, so a pool that is another track's is replaced by this one's.
    private RoutinePool<PieceLaying> Layings => _layings is { } pool && pool.Owner == this
        ? pool
        : _layings = new RoutinePool<PieceLaying>(this, () => new PieceLaying(this), "LayTrackPiece", LayingsAhead);

    /// <summary>
    /// Laying one piece, over several frames: moved into place, its choices made and objects switched on
    /// (the randomizing pass, nested), then its track objects activated nearest first one a frame, its
    /// checkpoints chosen one a frame, and the piece itself activated. Kept in a pool with its list.
    /// </summary>
    private sealed class PieceLaying(Track track) : IEnumerator
    {
        private const int Start = 0, Randomized = 1, ObjectActivated = 2, CheckPointChosen = 3, Done = 4;

        // The piece's objects nearest first (those at the same z in their own order).
        private readonly List<TrackObject> _ordered = new();
        private TrackPiece _piece = null!;
        private CheckPoint[] _points = Array.Empty<CheckPoint>();
        private List<TrackPiece.TrackCheckPoint>? _chosen;
        private int _state = Done;
        private int _index;
        private object? _current;

        public void Begin(TrackPiece piece)
        {
            _piece = piece;
            _state = Start;
            _index = 0;
            _current = null;
            _chosen = null;
            _ordered.Clear();
        }

        public object? Current => _current;

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            _current = null;
            switch (_state)
            {
                case Start:
                    _current = track.PlacePiece(_piece);
                    _state = Randomized;
                    return true;
                case Randomized:
                    OrderObjects();
                    _index = 0;
                    _state = ObjectActivated;
                    if (NextObject()) return true;
                    return AfterObjects();
                case ObjectActivated:
                    if (ClockStopped) return true;
                    if (NextObject()) return true;
                    return AfterObjects();
                case CheckPointChosen:
                    if (ClockStopped) return true;
                    if (NextCheckPoint()) return true;
                    return Finish();
                default:
                    return false;
            }
        }

        private void OrderObjects()
        {
            var ordered = _ordered;
            ordered.Clear();
            foreach (var o in _piece.objects)
            {
                var z = o.Transform.Position.Z;
                var at = ordered.Count;
                ordered.Add(o);
                while (at > 0 && ordered[at - 1].Transform.Position.Z > z)
                {
                    ordered[at] = ordered[at - 1];
                    at--;
                }
                ordered[at] = o;
            }
        }

        /// <summary>Activates the next object still there and switched on; false once there is none.</summary>
        private bool NextObject()
        {
            while (_index < _ordered.Count)
            {
                var o = _ordered[_index++];
                if (o.IsDestroyed || !o.GameObject.ActiveInHierarchy) continue;
                o.Activate();
                return true;
            }
            return false;
        }

        private bool AfterObjects()
        {
            _ordered.Clear();
            if (_piece.points.Length == 0) return Finish();
            _points = _piece.points;
            _chosen = new List<TrackPiece.TrackCheckPoint>();
            _index = 0;
            _state = CheckPointChosen;
            if (NextCheckPoint()) return true;
            return Finish();
        }

        private bool NextCheckPoint()
        {
            while (_index < _points.Length)
            {
                var cp = _points[_index++];
                if (cp.IsDestroyed || !cp.GameObject.ActiveInHierarchy) continue;
                if (cp.GetRandomCheckPoint() is { } point) _chosen!.Add(point);
                return true;
            }
            return false;
        }

        private bool Finish()
        {
            var piece = _piece;
            if (_chosen is { } chosen)
            {
                chosen.Sort(ByCheckPointZ);
                piece.CheckPoints = chosen;
            }
            _state = Done;
            _chosen = null;
            _points = Array.Empty<CheckPoint>();
            _piece = null!;
            piece.Enabled = true;
            piece.Activate();
            return false;
        }
    }

    private static readonly Comparison<TrackPiece.TrackCheckPoint> ByCheckPointZ = (a, b) => a.Z.CompareTo(b.Z);

    /// <summary>The first step of laying a piece: moved into place and told about; returns its randomizing pass.</summary>
    private IEnumerator PlacePiece(TrackPiece piece)
    {
        piece.Transform.Position = new Vector3(0, 0, trackPieceZ);
        trackPieceZ += piece.zSize;
        activeTrackPieces.Add(piece);
        PiecesLaid++;
        MostPiecesAtOnce = Math.Max(MostPiecesAtOnce, activeTrackPieces.Count);
        if (piece.pieceType == PieceType.JetpackLanding) TrackRunnerLink.Of(this).PlaceLandingPickups(piece.StartZ);
        trackPieces.FinallyHandleTrakPiece(piece);
        piece.RestoreHiddenObstacles();
        OnPieceLaid?.Invoke(piece);
        return PerformRecursiveRandomizer(piece.GameObject, true);
    }

    private void CleanupTrackPieces(float characterZ)
    {
        foreach (var p in activeTrackPieces)
            if (p.StartZ + p.zSize < characterZ - cleanUpDistance) trackPiecesForDeactivation.Add(p);
        foreach (var p in trackPiecesForDeactivation)
        {
            if (!p.isTutorial) p.Deactivate();
            activeTrackPieces.Remove(p);
            PiecesTakenOut++;
            OnPieceTakenOut?.Invoke(p);
        }
        trackPiecesForDeactivation.Clear();
    }

    public void LayEmptyPieces(float characterZ, float removeDistance)
    {
        var maxZ = characterZ + removeDistance;
        foreach (var p in activeTrackPieces)
            if (p.StartZ < maxZ) p.DeactivateObstacles(maxZ);
    }

    public void Restart()
    {
        ParkAllPieces();
        trackPieceZ = 0;
        trackPieces.Initialize(0);
        foreach (var p in activeTrackPieces) p.Deactivate();
        activeTrackPieces.Clear();
        var link = TrackRunnerLink.Of(this);
        link.ClearRunnerPiece();
        firstTrackPiece = true;
        // The tutorial flags follow the stored progress, so a finished tutorial is never laid again.
        tutorial = !link.TutorialCompleted;
        _isRunningOnTutorialTrack = false;
    }

    /// <summary>
    /// The menu: every piece is switched off and parked out of sight, those taken out behind the runner
    /// included (they stay where they were run past until laid again), so the title shows only its backdrop.
    /// </summary>
    public void DeactivateTrackPieces()
    {
        StopAllRoutines();
        foreach (var p in activeTrackPieces) p.Deactivate();
        ParkAllPieces();
    }

    private static void ParkAllPieces()
    {
        foreach (var list in TrackPieceController.trackPieces.Values)
            foreach (var piece in list)
            {
                var pos = piece.Transform.Position;
                var parked = new Vector3(pos.X, TrackPiece.ParkedHeight, pos.Z);
                // One already parked stays as it is: moving it to where it is would mark its whole tree moved.
                if (pos != parked) piece.Transform.Position = parked;
            }
    }

    /// <summary>
    /// Once the runner is past the end of the tutorial piece, the tutorial counts as completed:
    /// it is stored, the tutorial flags are cleared and the ordinary track follows.
    /// </summary>
    private void CheckTutorialFinished(float characterZ)
    {
        if (!_isRunningOnTutorialTrack) return;
        foreach (var p in activeTrackPieces)
        {
            if (p.pieceType != PieceType.Tutorial) continue;
            if (characterZ < p.StartZ + p.zSize) return;
            break;
        }
        _isRunningOnTutorialTrack = false;
        tutorial = false;
        TrackRunnerLink.Of(this).TutorialCompleted = true;
        Log.Info("Tutorial completed.");
    }

    // ---- materials -------------------------------------------------------------------------

    public static void SetMaterialsToRenders(Material[] materials, MeshRenderer? renderer) => SetMaterials(materials, renderer);

    public static void SetMaterials(Material[] materials, MeshRenderer? renderer)
    {
        if (renderer == null) return;
        var replacement = GetMaterial(renderer.SharedMaterial, materials);
        if (replacement != null) renderer.SharedMaterial = replacement;
    }

    /// <summary>The opaque or faded counterpart of <paramref name="material"/> among <paramref name="candidates"/>.</summary>
    public static Material? GetMaterial(Material? material, Material[]? candidates)
    {
        if (material == null || candidates == null) return null;
        foreach (var c in candidates)
        {
            if (c == null || string.IsNullOrEmpty(c.Name)) continue;
            if (IsFadeoutOf(c.Name, material.Name) || IsFadeoutOf(material.Name, c.Name)) return c;
        }
        return null;
    }

    private const string FadeoutSuffix = "_fadeout";

    /// <summary>Whether <paramref name="name"/> is <paramref name="of"/> with the fade-out suffix (compared in place, nothing is built).</summary>
    private static bool IsFadeoutOf(string name, string of) =>
        name.Length == of.Length + FadeoutSuffix.Length && name.StartsWith(of, StringComparison.Ordinal) &&
        name.EndsWith(FadeoutSuffix, StringComparison.Ordinal);

    // ---- randomizing pass --------------------------------------------------------------------

    /// <summary>Value pair of a spawn point and its world z, ordered by z.</summary>
    public readonly record struct SelectorWrapper(SpawnUpgrade selector, GameObject gameObject, float z)
    {
        public static int SelectorCompareTo(SelectorWrapper a, SelectorWrapper b) => a.z.CompareTo(b.z);
    }

    /// <summary>An object recorded by the walk, with its world z at that moment.</summary>
    public readonly record struct ObjectWrapper(GameObject gameObject, float z)
    {
        public static int WrapperCompareTo(ObjectWrapper a, ObjectWrapper b) => a.z.CompareTo(b.z);
    }

    /// <summary>Objects switched on per frame by the randomizing pass.</summary>
    public const int ObjectsPerFrame = 4;

    /// <summary>While the game's clock stands still (paused), a piece being laid waits, so the paused picture stays as it is.</summary>
    private static bool ClockStopped => Time.timeScale <= 0f;

    /// <summary>
    /// Makes every choice in the tree at once (lane shifts, mirrors, alternatives), then switches the
    /// surviving objects on a few per frame, high-priority ones first, and finally lets the spawn points choose.
    /// </summary>
    public IEnumerator PerformRecursiveRandomizer(GameObject parent, bool sortSpawnUpgrades)
    {
        // Pieces are laid while earlier ones still switch their objects on: each pass has its own lists, from a pool.
        var pass = _passes.Count > 0 ? _passes.Pop() : new RandomizingPass(this);
        pass.Begin(parent, sortSpawnUpgrades);
        return pass;
    }

    /// <summary>One randomizing pass as a routine body; it goes back to its pool once it has ended.</summary>
    private sealed class RandomizingPass(Track track) : IEnumerator
    {
        private readonly TreeWalk _walk = new();
        private GameObject _parent = null!;
        private bool _sortSpawnUpgrades;
        private int _state; // 0: not walked yet, 1: switching objects on, 2: ended
        private int _index;
        private int _switched;

        public void Begin(GameObject parent, bool sortSpawnUpgrades)
        {
            _parent = parent;
            _sortSpawnUpgrades = sortSpawnUpgrades;
            _state = 0;
            _index = 0;
            _switched = 0;
        }

        public object? Current => null;

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    Walk(_parent, _sortSpawnUpgrades, _walk);
                    _state = 1;
                    break;
                case 1:
                    if (ClockStopped) return true;
                    break;
                default:
                    return false;
            }
            var order = _walk.Order;
            while (_index < order.Count)
            {
                var o = order[_index++];
                if (!o.IsDestroyed) o.SetActive(true);
                if (++_switched % ObjectsPerFrame == 0) return true;
            }
            var spawnPoints = _walk.SpawnPoints;
            if (spawnPoints.Count > 0)
            {
                spawnPoints.Sort(BySelectorZ);
                var appended = _walk.Appended;
                for (var i = 0; i < spawnPoints.Count; i++) spawnPoints[i].selector.PerformRandomizer(appended);
                for (var i = 0; i < appended.Count; i++) appended[i].SetActive(true);
            }
            _walk.Clear();
            _state = 2;
            _parent = null!;
            track._passes.Push(this);
            return false;
        }
    }

    /// <summary>The lists one randomizing pass works with, kept for the next pass.</summary>
    public sealed class TreeWalk
    {
        public readonly List<GameObject> Order = new();
        public readonly List<SelectorWrapper> SpawnPoints = new();
        public readonly List<GameObject> Appended = new();
        internal readonly List<ObjectWrapper> High = new();
        internal readonly List<ObjectWrapper> Rest = new();
        internal readonly List<GameObject> Queue = new();

        public void Clear()
        {
            Order.Clear(); SpawnPoints.Clear(); Appended.Clear(); High.Clear(); Rest.Clear(); Queue.Clear();
        }
    }

    private readonly Stack<RandomizingPass> _passes = new();
    private static readonly Comparison<ObjectWrapper> ByWrapperZ = ObjectWrapper.WrapperCompareTo;
    private static readonly Comparison<SelectorWrapper> BySelectorZ = SelectorWrapper.SelectorCompareTo;

    /// <summary>The walk of the randomizing pass: every choice made, the activation order returned.</summary>
    public static List<GameObject> RandomizeTree(GameObject parent, bool sortSpawnUpgrades, out List<SelectorWrapper> spawnPoints)
    {
        var walk = new TreeWalk();
        Walk(parent, sortSpawnUpgrades, walk);
        spawnPoints = walk.SpawnPoints;
        return walk.Order;
    }

    private static void Walk(GameObject parent, bool sortSpawnUpgrades, TreeWalk walk)
    {
        walk.Clear();
        var queue = walk.Queue;
        queue.Add(parent);
        for (var head = 0; head < queue.Count; head++)
        {
            var o = queue[head];
            if (o.IsDestroyed) continue;
            // The first of each kind the walk asks about, found in one pass over the object's components.
            SpawnUpgrade? spawn = null;
            SelectorOffset? offset = null;
            Mirror? mirror = null;
            Randomizer? randomizer = null;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case SelectorOffset s: offset ??= s; break;
                    case Mirror m: mirror ??= m; break;
                    case Randomizer r:
                        randomizer ??= r;
                        if (r is SpawnUpgrade su) spawn ??= su;
                        break;
                }
            }
            if (sortSpawnUpgrades && spawn != null)
            {
                walk.SpawnPoints.Add(new SelectorWrapper(spawn, o, o.Transform.Position.Z));
                continue;
            }
            offset?.ChooseRandomOffset();
            mirror?.OnActivate();
            // High-priority objects first, each group nearest first.
            (o.Layer == HighPriorityLayer ? walk.High : walk.Rest).Add(new ObjectWrapper(o, o.Transform.Position.Z));
            if (randomizer != null) randomizer.PerformRandomizer(queue);
            else AddChildrenByLocalZ(o.Transform, queue);
        }
        walk.High.Sort(ByWrapperZ);
        walk.Rest.Sort(ByWrapperZ);
        foreach (var w in walk.High) walk.Order.Add(w.gameObject);
        foreach (var w in walk.Rest) walk.Order.Add(w.gameObject);
        queue.Clear();
    }

    /// <summary>The children in order of their local z; children at the same z keep their order.</summary>
    private static void AddChildrenByLocalZ(Transform t, List<GameObject> queue)
    {
        var start = queue.Count;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var z = child.Transform.LocalPosition.Z;
            var at = queue.Count;
            queue.Add(child);
            while (at > start && queue[at - 1].Transform.LocalPosition.Z > z)
            {
                queue[at] = queue[at - 1];
                at--;
            }
            queue[at] = child;
        }
    }

    /// <summary>The laying order helper: objects nearest first.</summary>
    public static int LayTrackPieceAsyncCompare(TrackObject a, TrackObject b) =>
        a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
}
