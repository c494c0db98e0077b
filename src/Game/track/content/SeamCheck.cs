namespace Tovrin.Tracks.Content;

/// <summary>
/// The way-through check across the seam of two pieces laid one after the other: the last stretch
/// of the first and the first stretch of the second are joined, and a runner that can be in a lane at
/// the start of that stretch (coming through the first piece) must reach the second piece at a point
/// from which it can finish it. Every layout of both pieces is tried; the stretches that look alike
/// are checked once.
/// </summary>
public sealed class SeamCheck
{
    /// <summary>Length of each piece's side of the seam that is looked at: more than a lane change and the spacing between two moves.</summary>
    public const int Window = 120;

    private readonly RunnerReach _reach;
    private readonly Dictionary<TrackPiece, List<Side>> _tails = new();
    private readonly Dictionary<TrackPiece, List<Side>> _heads = new();
    private readonly Dictionary<(int tail, int head), bool> _results = new();
    private readonly Dictionary<string, int> _ids = new();

    public SeamCheck(RunnerReach reach) => _reach = reach;

    public RunnerReach Reach => _reach;

    /// <summary>One distinct look of a piece's end (or start): its lanes and the states at the cut.</summary>
    private sealed record Side(int Id, WayThrough.LaneMap Map, int From, int To, (int lane, int level)[] States, string Choices);

    /// <summary>The faults found where <paramref name="second"/> follows <paramref name="first"/>; empty when there is always a way.</summary>
    public List<string> Check(TrackPiece first, TrackPiece second)
    {
        var failures = new List<string>();
        foreach (var tail in Tails(first))
        foreach (var head in Heads(second))
        {
            if (!_results.TryGetValue((tail.Id, head.Id), out var ok))
            {
                ok = Passes(tail, head);
                _results[(tail.Id, head.Id)] = ok;
            }
            if (!ok)
            {
                failures.Add($"{first.GameObject.Name} [{tail.Choices}] then {second.GameObject.Name} [{head.Choices}]: no way across the seam at speed {_reach.Speed:0}");
                if (failures.Count >= 5) return failures;
            }
        }
        return failures;
    }

    private bool Passes(Side tail, Side head)
    {
        var joined = WayThrough.LaneMap.Join(tail.Map, tail.From, head.Map, head.To);
        WayThrough.ApplyMoveRules(joined, _reach);
        var seen = WayThrough.Search(joined, 0, tail.States, _reach, out _);
        var end = joined.Length - 1;
        foreach (var (lane, level) in head.States)
            if (seen[end, lane, level]) return true;
        return false;
    }

    private int IdOf(string key)
    {
        if (!_ids.TryGetValue(key, out var id)) { id = _ids.Count; _ids[key] = id; }
        return id;
    }

    /// <summary>The piece's distinct endings: the last stretch and where a runner coming through the piece can be at its start.</summary>
    private List<Side> Tails(TrackPiece piece)
    {
        if (_tails.TryGetValue(piece, out var known)) return known;
        var list = new List<Side>();
        var keys = new HashSet<string>();
        WayThrough.ForEachLayout(piece, 50000, out _, (choices, p) =>
        {
            var raw = WayThrough.RawLayout(p);
            var ruled = raw.Clone();
            WayThrough.ApplyMoveRules(ruled, _reach);
            var from = Math.Max(0, raw.Length - Window);
            var seen = WayThrough.Search(ruled, 0, new[] { (0, 0), (1, 0), (2, 0) }, _reach, out _);
            // A lane change may carry the runner over the cut: start from the first point past it that is reached.
            for (var z = from; z < raw.Length; z++)
            {
                var states = StatesAt(seen, z);
                if (states.Length == 0) continue;
                var key = raw.Key(z, raw.Length) + "|" + string.Join(",", states);
                if (keys.Add(key)) list.Add(new Side(IdOf("t" + key), raw, z, raw.Length, states, choices));
                break;
            }
            return true;
        });
        _tails[piece] = list;
        return list;
    }

    /// <summary>The piece's distinct beginnings: the first stretch and the states at its end from which the piece can be finished.</summary>
    private List<Side> Heads(TrackPiece piece)
    {
        if (_heads.TryGetValue(piece, out var known)) return known;
        var list = new List<Side>();
        var keys = new HashSet<string>();
        WayThrough.ForEachLayout(piece, 50000, out _, (choices, p) =>
        {
            var raw = WayThrough.RawLayout(p);
            var ruled = raw.Clone();
            WayThrough.ApplyMoveRules(ruled, _reach);
            var to = Math.Min(raw.Length - 1, Window);
            var finishing = new List<(int, int)>();
            for (var lane = 0; lane < 3; lane++)
            for (var level = 0; level < 2; level++)
            {
                var seen = WayThrough.Search(ruled, to, new[] { (lane, level) }, _reach, out _);
                if (StatesAt(seen, raw.Length - 1).Length > 0) finishing.Add((lane, level));
            }
            var states = finishing.ToArray();
            var key = raw.Key(0, to + 1) + "|" + string.Join(",", states);
            if (keys.Add(key)) list.Add(new Side(IdOf("h" + key), raw, 0, to + 1, states, choices));
            return true;
        });
        _heads[piece] = list;
        return list;
    }

    private static (int lane, int level)[] StatesAt(bool[,,] seen, int z)
    {
        var states = new List<(int, int)>();
        for (var lane = 0; lane < 3; lane++)
        for (var level = 0; level < 2; level++)
            if (seen[z, lane, level]) states.Add((lane, level));
        return states.ToArray();
    }
}
