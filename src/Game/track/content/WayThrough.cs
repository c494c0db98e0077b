using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Checks that a piece leaves the runner a way through whatever its randomizers choose: every
/// combination of alternatives, lane shifts and mirrors is laid out in turn, and from each lane the
/// piece is entered in, a runner that changes lanes, jumps, rolls and rides train roofs must reach
/// the far end. Used by the content tests; it leaves the piece as it found it.
/// </summary>
public static class WayThrough
{
    public sealed record Result(string Piece, int Combinations, bool Truncated, List<string> Failures);

    /// <summary>Half the runner's width: an obstacle closer than this to a lane centre stands in that lane.</summary>
    public const float RunnerHalfWidth = 2.5f;
    /// <summary>Track length a lane change takes (about 0.15 s at top speed).</summary>
    public const int LaneChangeLength = 30;
    /// <summary>Two different moves (a jump, then a roll) need at least this much track between them.</summary>
    public const int MoveSpacing = 40;
    /// <summary>Low obstacles up to this height can be jumped; higher ones block.</summary>
    public const float JumpableHeight = 12f;
    /// <summary>Overhead obstacles from this height up can be rolled under.</summary>
    public const float RollableBottom = 6f;

    internal enum Move : byte { None, Jump, Roll }

    public static Result Check(TrackPiece piece, int maxCombinations = 50000) => Check(piece, RunnerReach.Fastest, maxCombinations);

    /// <summary>The check with the runner's lane-change and jump lengths at one speed.</summary>
    public static Result Check(TrackPiece piece, RunnerReach reach, int maxCombinations = 50000)
    {
        var failures = new List<string>();
        var combinations = ForEachLayout(piece, maxCombinations, out var truncated, (choices, _) =>
        {
            var lanes = Layout(piece, reach);
            for (var lane = 0; lane < 3; lane++)
                if (!Reaches(lanes, lane, reach, out var stuckAt))
                    failures.Add($"{piece.GameObject.Name}: choices [{choices}] leave no way from lane {lane} at speed {reach.Speed:0} (stuck near z={stuckAt})");
            return failures.Count <= 20;
        });
        return new Result(piece.GameObject.Name, combinations, truncated, failures);
    }

    /// <summary>
    /// Lays the piece out in every combination of its choices in turn and calls <paramref name="visit"/>
    /// with the choices made (as text) while that layout stands; stops early when it returns false.
    /// The piece is left as it was.
    /// </summary>
    public static int ForEachLayout(TrackPiece piece, int maxCombinations, out bool truncated, Func<string, TrackPiece, bool> visit)
    {
        var root = piece.GameObject;
        var snapshot = new Snapshot(root);
        var decisions = new List<(int value, int arity)>();
        var combinations = 0;
        truncated = false;
        try
        {
            while (true)
            {
                snapshot.Restore();
                var cursor = 0;
                int Decide(int arity)
                {
                    if (arity <= 1) return 0;
                    if (cursor < decisions.Count) return decisions[cursor++].value;
                    decisions.Add((0, arity));
                    cursor++;
                    return 0;
                }
                Walk(root, Decide);
                combinations++;
                if (!visit(string.Join(",", decisions.Select(d => d.value)), piece)) break;
                if (!Advance(decisions)) break;
                if (combinations >= maxCombinations) { truncated = true; break; }
            }
        }
        finally
        {
            snapshot.Restore();
            snapshot.ResetAlternatives();
        }
        return combinations;
    }

    private static bool Advance(List<(int value, int arity)> decisions)
    {
        for (var i = decisions.Count - 1; i >= 0; i--)
        {
            if (decisions[i].value + 1 < decisions[i].arity)
            {
                decisions[i] = (decisions[i].value + 1, decisions[i].arity);
                decisions.RemoveRange(i + 1, decisions.Count - i - 1);
                return true;
            }
        }
        return false;
    }

    /// <summary>The randomizing walk with every choice taken from <paramref name="decide"/>.</summary>
    private static void Walk(GameObject root, Func<int, int> decide)
    {
        var queue = new Queue<GameObject>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (o.GetComponent<SpawnUpgrade>() != null) continue;
            if (o.GetComponent<SelectorOffset>() is { } offset)
            {
                var allowed = offset.AllowedOffsets();
                if (allowed.Count > 0) offset.ApplyOffset(allowed[decide(allowed.Count)]);
            }
            if (o.GetComponent<Mirror>() is { } mirror) mirror.Apply(decide(2) == 0 ? 1f : -1f);
            var alternatives = Alternatives(o);
            if (alternatives != null)
            {
                var k = decide(alternatives.Count);
                for (var i = 0; i < alternatives.Count; i++) alternatives[i]?.SetActive(i == k);
                if (alternatives[k] is { } chosen) queue.Enqueue(chosen);
                continue;
            }
            foreach (var child in o.Transform.Children)
                if (child.GameObject.ActiveSelf) queue.Enqueue(child.GameObject);
        }
    }

    /// <summary>What a randomizer can choose; a hold randomizer can also show nothing when its table points past its children.</summary>
    private static List<GameObject?>? Alternatives(GameObject o)
    {
        switch (o.GetComponent<Randomizer>())
        {
            case RandomizerOne:
                return o.Transform.Children.Select(c => (GameObject?)c.GameObject).ToList();
            case RandomizerTarget target:
                return target.Targets.Cast<GameObject?>().ToList();
            case RandomizerHold:
                var children = o.Transform.Children.Select(c => (GameObject?)c.GameObject).ToList();
                if (RandomizerHold.randomIndices.Max() >= children.Count) children.Add(null);
                return children;
            default:
                return null;
        }
    }

    // ---- the lane picture ------------------------------------------------------------------------

    internal sealed class LaneMap
    {
        public LaneMap(int length)
        {
            Length = length;
            for (var i = 0; i < 3; i++)
            {
                Blocked[i] = new bool[length];
                Surface[i] = new bool[length];
                Moves[i] = new Move[length];
                Fall[i] = new bool[length];
                Stair[i] = new bool[length];
            }
            for (var i = 0; i < 2; i++) NoChange[i] = new bool[length];
        }

        public readonly int Length;
        public readonly bool[][] Blocked = new bool[3][];
        /// <summary>A surface above the ground the runner can run on (a train roof or a ramp).</summary>
        public readonly bool[][] Surface = new bool[3][];
        public readonly Move[][] Moves = new Move[3][];
        /// <summary>Ground that gives way: it must be jumped in one go.</summary>
        public readonly bool[][] Fall = new bool[3][];
        /// <summary>A stair down: the runner cannot jump on it, nor until it has run a little way past its foot.</summary>
        public readonly bool[][] Stair = new bool[3][];
        /// <summary>No lane change between lane i and i + 1 (scenery between them).</summary>
        public readonly bool[][] NoChange = new bool[2][];

        public LaneMap Clone() => Join(this, 0, new LaneMap(0), 0);

        /// <summary>The stretch [from, to) of this map followed by the stretch [0, count) of <paramref name="next"/>.</summary>
        public static LaneMap Join(LaneMap first, int from, LaneMap next, int count)
        {
            var a = first.Length - from;
            var map = new LaneMap(a + count);
            for (var l = 0; l < 3; l++)
            {
                Array.Copy(first.Blocked[l], from, map.Blocked[l], 0, a); Array.Copy(next.Blocked[l], 0, map.Blocked[l], a, count);
                Array.Copy(first.Surface[l], from, map.Surface[l], 0, a); Array.Copy(next.Surface[l], 0, map.Surface[l], a, count);
                Array.Copy(first.Moves[l], from, map.Moves[l], 0, a); Array.Copy(next.Moves[l], 0, map.Moves[l], a, count);
                Array.Copy(first.Fall[l], from, map.Fall[l], 0, a); Array.Copy(next.Fall[l], 0, map.Fall[l], a, count);
                Array.Copy(first.Stair[l], from, map.Stair[l], 0, a); Array.Copy(next.Stair[l], 0, map.Stair[l], a, count);
            }
            for (var p = 0; p < 2; p++) { Array.Copy(first.NoChange[p], from, map.NoChange[p], 0, a); Array.Copy(next.NoChange[p], 0, map.NoChange[p], a, count); }
            return map;
        }

        /// <summary>A text that is equal for two stretches exactly when they lay out the same.</summary>
        public string Key(int from, int to)
        {
            var chars = new char[(to - from) * 3];
            var i = 0;
            for (var z = from; z < to; z++)
            for (var l = 0; l < 3; l++)
                chars[i++] = (char)('A' + (Blocked[l][z] ? 1 : 0) + (Surface[l][z] ? 2 : 0) + (Fall[l][z] ? 4 : 0) + 8 * (int)Moves[l][z]
                                     + (l < 2 && NoChange[l][z] ? 32 : 0) + (Stair[l][z] ? 64 : 0));
            return new string(chars);
        }
    }

    /// <summary>The lanes of the piece as it is laid out now, before the rules of the runner's moves are applied.</summary>
    internal static LaneMap RawLayout(TrackPiece piece)
    {
        var root = piece.GameObject;
        var origin = root.Transform.Position;
        var map = new LaneMap(Math.Max(1, (int)MathF.Ceiling(piece.zSize)));
        foreach (var o in root.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<Collider>())
            {
                var b = c.Bounds;
                var min = b.Min - origin;
                var max = b.Max - origin;
                switch (o.Tag)
                {
                    case "HitTrain" when !c.IsTrigger:
                        Mark(map, min, max, (lane, z) => { map.Blocked[lane][z] = true; map.Surface[lane][z] = true; });
                        break;
                    case "HitMovingTrain":
                    case "HitReal":
                        Mark(map, min, max, (lane, z) => map.Blocked[lane][z] = true);
                        if (o.Tag == "HitReal") MarkBetweenLanes(map, min, max);
                        break;
                    case "HitBarrier":
                    case "HitStone":
                        var move = min.Y >= RollableBottom ? Move.Roll : max.Y <= JumpableHeight ? Move.Jump : Move.None;
                        Mark(map, min, max, (lane, z) =>
                        {
                            if (move == Move.None) map.Blocked[lane][z] = true;
                            else map.Moves[lane][z] = move;
                        });
                        break;
                    case "FallCliff":
                    case "FallSide":
                        Mark(map, min, max, (lane, z) => { map.Moves[lane][z] = Move.Jump; map.Fall[lane][z] = true; });
                        break;
                }
            }
            // A train that pulls in and stops stands there for its whole length, not only where its hit box is.
            if (o.GetComponent<MovingTrain>() is { willStop: true, direction: MovingTrain.Direction.vertical } stopping && o.GetComponent<Collider>() is { } hit)
            {
                var at = o.Transform.Position - origin;
                var b = hit.Bounds;
                Mark(map, new Vector3(b.Min.X - origin.X, 0, at.Z), new Vector3(b.Max.X - origin.X, 0, at.Z + stopping.trainCount * MovingTrain.CarLength),
                     (lane, z) => map.Blocked[lane][z] = true);
            }
            if (o.GetComponent<Tunnel>() is { type: Tunnel.TunnelType.Upstair or Tunnel.TunnelType.Downstair, start: { } s, end: { } e } stair)
            {
                var lo = s.Position - origin;
                var hi = e.Position - origin;
                var down = stair.type == Tunnel.TunnelType.Downstair;
                // Up: a surface that starts at the ground. Down: it starts at roof height, a wall to anyone below.
                Mark(map, new Vector3(lo.X, 0, lo.Z), new Vector3(lo.X, 0, hi.Z), (lane, z) =>
                {
                    map.Surface[lane][z] = true;
                    if (down) { map.Blocked[lane][z] = true; map.Stair[lane][z] = true; }
                });
            }
        }
        return map;
    }

    private static LaneMap Layout(TrackPiece piece, RunnerReach reach)
    {
        var map = RawLayout(piece);
        ApplyMoveRules(map, reach);
        return map;
    }

    private static void Mark(LaneMap map, Vector3 min, Vector3 max, Action<int, int> mark)
    {
        var z0 = Math.Max(0, (int)MathF.Floor(min.Z));
        var z1 = Math.Min(map.Length - 1, (int)MathF.Ceiling(max.Z));
        for (var lane = 0; lane < 3; lane++)
        {
            var x = PieceValidator.LaneX[lane];
            if (min.X >= x + RunnerHalfWidth || max.X <= x - RunnerHalfWidth) continue;
            for (var z = z0; z <= z1; z++) mark(lane, z);
        }
    }

    private static void MarkBetweenLanes(LaneMap map, Vector3 min, Vector3 max)
    {
        var z0 = Math.Max(0, (int)MathF.Floor(min.Z));
        var z1 = Math.Min(map.Length - 1, (int)MathF.Ceiling(max.Z));
        for (var pair = 0; pair < 2; pair++)
        {
            var a = PieceValidator.LaneX[pair] + RunnerHalfWidth;
            var b = PieceValidator.LaneX[pair + 1] - RunnerHalfWidth;
            if (max.X <= a || min.X >= b) continue;
            for (var z = z0; z <= z1; z++) map.NoChange[pair][z] = true;
        }
    }

    /// <summary>
    /// What the runner's moves cannot do at this speed becomes a block: a move right after a different
    /// one (a roll needs the runner back down from its jump first), a gap in the ground wider than
    /// a jump carries, and a jump on a stair down or just past its foot.
    /// </summary>
    internal static void ApplyMoveRules(LaneMap map, RunnerReach reach)
    {
        for (var lane = 0; lane < 3; lane++)
        {
            var last = Move.None;
            var lastEnd = int.MinValue / 2;
            var fallStart = -1;
            var stairEnd = int.MinValue / 2;
            for (var z = 0; z < map.Length; z++)
            {
                if (map.Stair[lane][z]) stairEnd = z;
                // No jump on a stair, and a jump just past its foot does not rise in time.
                if (map.Moves[lane][z] == Move.Jump && z - stairEnd < reach.JumpLength * 0.2f) map.Blocked[lane][z] = true;
                if (map.Fall[lane][z])
                {
                    if (fallStart < 0) fallStart = z;
                    if (z - fallStart > reach.LongestGap) map.Blocked[lane][z] = true;
                }
                else fallStart = -1;
                var m = map.Moves[lane][z];
                if (m == Move.None) continue;
                var spacing = last == Move.Jump && m == Move.Roll ? reach.JumpToRoll : MoveSpacing;
                if (m != last && z - lastEnd < spacing && z - lastEnd > 1) map.Blocked[lane][z] = true;
                if (m != last || z - lastEnd > 1) last = m;
                lastEnd = z;
            }
        }
    }

    // ---- the search ------------------------------------------------------------------------------

    /// <summary>Can a runner entering on the ground in <paramref name="startLane"/> reach the end?</summary>
    private static bool Reaches(LaneMap map, int startLane, RunnerReach reach, out int furthest)
    {
        var seen = Search(map, 0, new[] { (startLane, 0) }, reach, out furthest);
        for (var lane = 0; lane < 3; lane++)
            if (seen[map.Length - 1, lane, 0] || seen[map.Length - 1, lane, 1]) return true;
        return furthest >= map.Length - 1;
    }

    /// <summary>
    /// Every state (z, lane, level 0 on the ground or 1 on a roof) a runner can be in, starting from
    /// <paramref name="starts"/> at <paramref name="startZ"/>. A lane change carries the runner
    /// forward by the reach's lane-change length and leaves no state in between.
    /// </summary>
    internal static bool[,,] Search(LaneMap map, int startZ, IEnumerable<(int lane, int level)> starts, RunnerReach reach, out int furthest)
    {
        var n = map.Length;
        var seen = new bool[n, 3, 2];
        var stack = new Stack<(int z, int lane, int level)>();
        furthest = startZ;
        foreach (var (lane, level) in starts)
        {
            if (level == 0 && map.Blocked[lane][startZ]) continue;
            if (seen[startZ, lane, level]) continue;
            seen[startZ, lane, level] = true;
            stack.Push((startZ, lane, level));
        }
        var changeLength = (int)MathF.Ceiling(reach.LaneChange);
        while (stack.Count > 0)
        {
            var (z, lane, level) = stack.Pop();
            furthest = Math.Max(furthest, z);
            foreach (var (nz, nl, nlevel, _) in Steps(map, z, lane, level, changeLength))
                if (!seen[nz, nl, nlevel]) { seen[nz, nl, nlevel] = true; stack.Push((nz, nl, nlevel)); }
        }
        return seen;
    }

    /// <summary>Where the runner can be next from (z, lane, level): straight on, or a lane change to either side.</summary>
    internal static IEnumerable<(int z, int lane, int level, bool laneChange)> Steps(LaneMap map, int z, int lane, int level, int changeLength)
    {
        var n = map.Length;
        if (z >= n - 1) yield break;
        var nz = z + 1;
        if (map.Surface[lane][nz] && (level == 1 || !map.Blocked[lane][z] && StartsSurface(map, lane, nz))) yield return (nz, lane, 1, false);
        else if (!map.Blocked[lane][nz]) yield return (nz, lane, 0, false);
        foreach (var target in new[] { lane - 1, lane + 1 })
        {
            if (target is < 0 or > 2) continue;
            var end = Math.Min(n - 1, z + changeLength);
            if (CanChange(map, z, end, lane, target, level, out var arrive)) yield return (end, target, arrive, true);
        }
    }

    /// <summary>A raised surface that begins here at ground level (the foot of a ramp).</summary>
    private static bool StartsSurface(LaneMap map, int lane, int z) => !map.Blocked[lane][z];

    private static bool CanChange(LaneMap map, int from, int to, int lane, int target, int level, out int arrive)
    {
        arrive = 0;
        var pair = Math.Min(lane, target);
        var onRoofs = level == 1;
        for (var z = from; z <= to; z++)
        {
            if (map.NoChange[pair][z]) return false;
            if (onRoofs && !map.Surface[target][z]) onRoofs = false;
            if (!onRoofs && (map.Blocked[target][z] || map.Moves[target][z] != Move.None)) return false;
        }
        for (var z = from; z <= Math.Min(to, from + 10); z++)
            if (level == 0 && map.Blocked[lane][z]) return false;
        arrive = onRoofs ? 1 : 0;
        return true;
    }

    // ---- leaving the piece as it was -------------------------------------------------------------

    private sealed class Snapshot
    {
        private readonly List<(Transform t, Vector3 local)> _positions = new();
        private readonly List<(GameObject o, bool active)> _activity = new();

        public Snapshot(GameObject root)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                _positions.Add((o.Transform, o.Transform.LocalPosition));
                _activity.Add((o, o.ActiveSelf));
            }
        }

        public void Restore()
        {
            foreach (var (t, local) in _positions) t.LocalPosition = local;
            foreach (var (o, active) in _activity) o.SetActive(active);
        }

        public void ResetAlternatives() { }
    }
}
