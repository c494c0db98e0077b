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

    private enum Move : byte { None, Jump, Roll }

    public static Result Check(TrackPiece piece, int maxCombinations = 50000)
    {
        var root = piece.GameObject;
        var snapshot = new Snapshot(root);
        var failures = new List<string>();
        var decisions = new List<(int value, int arity)>();
        var combinations = 0;
        var truncated = false;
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
                var lanes = Layout(piece);
                for (var lane = 0; lane < 3; lane++)
                    if (!Reaches(lanes, lane, out var stuckAt))
                        failures.Add($"{root.Name}: choices [{string.Join(",", decisions.Select(d => d.value))}] leave no way from lane {lane} (stuck near z={stuckAt})");
                if (failures.Count > 20) break;
                if (!Advance(decisions)) break;
                if (combinations >= maxCombinations) { truncated = true; break; }
            }
        }
        finally
        {
            snapshot.Restore();
            snapshot.ResetAlternatives();
        }
        return new Result(root.Name, combinations, truncated, failures);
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

    private sealed class LaneMap
    {
        public LaneMap(int length)
        {
            Length = length;
            for (var i = 0; i < 3; i++)
            {
                Blocked[i] = new bool[length];
                Surface[i] = new bool[length];
                Moves[i] = new Move[length];
            }
            for (var i = 0; i < 2; i++) NoChange[i] = new bool[length];
        }

        public readonly int Length;
        public readonly bool[][] Blocked = new bool[3][];
        /// <summary>A surface above the ground the runner can run on (a train roof or a ramp).</summary>
        public readonly bool[][] Surface = new bool[3][];
        public readonly Move[][] Moves = new Move[3][];
        /// <summary>No lane change between lane i and i + 1 (scenery between them).</summary>
        public readonly bool[][] NoChange = new bool[2][];
    }

    private static LaneMap Layout(TrackPiece piece)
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
                        Mark(map, min, max, (lane, z) => map.Moves[lane][z] = Move.Jump);
                        break;
                }
            }
            if (o.GetComponent<Tunnel>() is { type: Tunnel.TunnelType.Upstair, start: { } s, end: { } e })
            {
                var lo = s.Position - origin;
                var hi = e.Position - origin;
                Mark(map, new Vector3(lo.X, 0, lo.Z), new Vector3(lo.X, 0, hi.Z), (lane, z) => map.Surface[lane][z] = true);
            }
        }
        SpaceMoves(map);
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

    /// <summary>A move right after a different one cannot be made: that obstacle blocks.</summary>
    private static void SpaceMoves(LaneMap map)
    {
        for (var lane = 0; lane < 3; lane++)
        {
            var last = Move.None;
            var lastEnd = int.MinValue / 2;
            for (var z = 0; z < map.Length; z++)
            {
                var m = map.Moves[lane][z];
                if (m == Move.None) continue;
                if (m != last && z - lastEnd < MoveSpacing && z - lastEnd > 1) map.Blocked[lane][z] = true;
                if (m != last || z - lastEnd > 1) last = m;
                lastEnd = z;
            }
        }
    }

    // ---- the search ------------------------------------------------------------------------------

    /// <summary>Can a runner entering on the ground in <paramref name="startLane"/> reach the end?</summary>
    private static bool Reaches(LaneMap map, int startLane, out int furthest)
    {
        var n = map.Length;
        var seen = new bool[n, 3, 2];
        var stack = new Stack<(int z, int lane, int level)>();
        furthest = 0;
        if (map.Blocked[startLane][0]) return false;
        stack.Push((0, startLane, 0));
        seen[0, startLane, 0] = true;
        while (stack.Count > 0)
        {
            var (z, lane, level) = stack.Pop();
            furthest = Math.Max(furthest, z);
            if (z >= n - 1) return true;

            // straight on
            var nz = z + 1;
            int? next = null;
            if (map.Surface[lane][nz] && (level == 1 || !map.Blocked[lane][z] && StartsSurface(map, lane, nz))) next = 1;
            else if (!map.Blocked[lane][nz]) next = 0;
            if (next is { } nl && !seen[nz, lane, nl]) { seen[nz, lane, nl] = true; stack.Push((nz, lane, nl)); }

            // lane changes
            foreach (var target in new[] { lane - 1, lane + 1 })
            {
                if (target is < 0 or > 2) continue;
                var end = Math.Min(n - 1, z + LaneChangeLength);
                if (!CanChange(map, z, end, lane, target, level, out var arrive)) continue;
                if (!seen[end, target, arrive]) { seen[end, target, arrive] = true; stack.Push((end, target, arrive)); }
            }
        }
        return false;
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
