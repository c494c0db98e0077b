using Tovrin.Tracks;
using Tovrin.Tracks.Content;
using static Tovrin.GameTests.Tracks.PieceFixtures;

namespace Tovrin.GameTests.Tracks;

/// <summary>The way through goes on across the seam between two pieces, at the speed where they meet.</summary>
public sealed class SeamTests(ShippedTrack shipped) : TrackTestBase, IClassFixture<ShippedTrack>
{
    public static TheoryData<string, string, string, float, bool> Pairs => new()
    {
        { "open ends", "", "", 230f, true },
        { "a roll at the end, a jump just past the seam in the only open lane",
          $"{Train(0, 400)}, {Train(2, 400)}, {Barrier("roll", 1, 490)}", $"{Train(0, 0)}, {Train(2, 0)}, {Barrier("jump", 1, 20)}", 120f, false },
        { "a roll at the end, a jump well past the seam in the only open lane",
          $"{Train(0, 400)}, {Train(2, 400)}, {Barrier("roll", 1, 490)}", $"{Train(0, 0)}, {Train(2, 0)}, {Barrier("jump", 1, 60)}", 120f, true },
        // 50 between a jump and a roll in the only open lane: enough after a slow jump, too little at top speed.
        { "a jump at the end, a roll just past the seam, slowly",
          $"{Train(0, 400)}, {Train(2, 400)}, {Barrier("jump", 1, 490)}", $"{Train(0, 0)}, {Train(2, 0)}, {Barrier("roll", 1, 40)}", 120f, true },
        { "a jump at the end, a roll just past the seam, at top speed",
          $"{Train(0, 400)}, {Train(2, 400)}, {Barrier("jump", 1, 490)}", $"{Train(0, 0)}, {Train(2, 0)}, {Barrier("roll", 1, 40)}", 230f, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_seam_has_a_way_across_only_when_the_runner_can_make_it(string description, string end, string start, float speed, bool passable)
    {
        var first = LoadValid(Piece("first", end));
        var second = LoadValid(Piece("second", start));
        // The first piece alone has a way through, so only the seam can fail.
        Assert.Empty(WayThrough.Check(first, RunnerReach.At(speed)).Failures);
        var failures = new SeamCheck(RunnerReach.At(speed)).Check(first, second);
        Assert.True(passable == (failures.Count == 0), description + ": " + string.Join("; ", failures));
    }

    [Fact]
    public void Every_pair_of_shipped_pieces_that_can_follow_each_other_has_a_way_across_at_every_speed_they_can_meet()
    {
        Assert.Empty(shipped.Faults);
        var checks = new Dictionary<float, SeamCheck>();
        var failures = new List<string>();
        var pairs = 0;
        foreach (var (first, second, slowest) in ShippedSequences.Pairs(shipped.Pieces))
        {
            pairs++;
            foreach (var speed in new[] { slowest, RunnerReach.SpeedMax })
            {
                if (!checks.TryGetValue(speed, out var check)) checks[speed] = check = new SeamCheck(RunnerReach.At(speed));
                failures.AddRange(check.Check(first, second));
            }
            if (failures.Count > 30) break;
        }
        Assert.True(pairs > 2000, $"only {pairs} pairs");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_shipped_piece_has_a_way_through_at_the_slowest_speed_it_can_be_met()
    {
        var failures = new List<string>();
        foreach (var piece in shipped.Pieces)
            failures.AddRange(WayThrough.Check(piece, RunnerReach.At(ShippedSequences.SlowestSpeed(piece))).Failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

/// <summary>Which shipped pieces can follow one another, and how slowly the runner can be going then.</summary>
internal static class ShippedSequences
{
    /// <summary>An environment is first entered this far into a run at the earliest (the start is in the forest).</summary>
    private static float EarliestStay(EnvType env) => env switch
    {
        EnvType.Forest => 0f,
        EnvType.Mine => TrackDatas.FindEnvData(EnvType.Forest)!.minLength,
        _ => TrackDatas.FindEnvData(EnvType.Forest)!.minLength + TrackDatas.FindEnvData(EnvType.Mine)!.minLength,
    };

    private static bool IsEnd(TrackPiece p) => TrackDatas.FindDefineByType(p.pieceType) is { isEnd: true };

    /// <summary>The earliest run distance at which the piece can be laid.</summary>
    public static float Earliest(TrackPiece p) => p.isNative || IsEnd(p)
        ? EarliestStay(p.envType) + (p.isNative ? p.zMinimum : 0f)
        : MathF.Max(p.zMinimum, EarliestStay(p.envType));

    public static float SlowestSpeed(TrackPiece p) => Bucket(RunnerReach.SpeedAt(Earliest(p)));

    /// <summary>Speeds are checked in steps of 30 from the slowest, rounded down: slower makes gaps in the ground harder to clear.</summary>
    private static float Bucket(float speed) => RunnerReach.SpeedMin + 30f * MathF.Floor((speed - RunnerReach.SpeedMin) / 30f);

    public static IEnumerable<(TrackPiece first, TrackPiece second, float slowest)> Pairs(IReadOnlyList<TrackPiece> pieces)
    {
        var ordinary = pieces.Where(p => p.pieceType == PieceType.ZStaight).ToList();
        var ends = pieces.Where(IsEnd).ToList();
        foreach (var first in pieces)
        {
            IEnumerable<TrackPiece> next;
            if (first.pieceType == PieceType.ZStaight)
                next = ordinary.Where(b => b != first && b.envType == first.envType && b.zMinimum <= first.zMaximum && first.zMinimum <= b.zMaximum)
                    .Concat(ends.Where(b => b.envType == first.envType));
            else if (IsEnd(first) && TrackDatas.FindDefineByType(first.pieceType) is { } def && TrackDatas.FindEnvData(def.newEnvFlag) is { } into)
                next = ordinary.Where(b => b.envType == into.envType);
            else if (first.pieceType == PieceType.Tutorial)
                next = ordinary.Where(b => b.envType == EnvType.Forest && b.zMinimum <= first.zSize);
            else continue;
            foreach (var second in next)
                yield return (first, second, Bucket(RunnerReach.SpeedAt(MathF.Max(Earliest(first), Earliest(second)))));
        }
    }
}
