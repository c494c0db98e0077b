/*
 * Checks how the track lays pieces ahead of the runner, takes them out behind, and parks and
 * restores them. Most tests make small pieces in memory, build a track over them, then call
 * LayTrackPieces with growing runner positions and read the active pieces and counters. Pieces
 * have to exist before laying starts, and one that is still on the track cannot be used again, so
 * the number made limits how far a track can reach. The tutorial tests also depend on the
 * completed flag in Link, which they clear first.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

public sealed class LayingTests : TrackTestBase
{
    /// <summary>
    /// Makes the pieces first, then the track. The tutorial flag is set on both sides of Restart,
    /// so the returned track carries the requested value whatever Restart does with it. The
    /// tutorial's checkpoints at 0 and 400 give the checkpoint query something to find.
    /// </summary>
    private Track BuildTrack(int straights = 40, float zSize = 100, float? tutorialSize = null)
    {
        for (var i = 0; i < straights; i++) MakePiece("straight" + i, zSize: zSize);
        if (tutorialSize is { } size)
        {
            var tutorial = MakePiece("tutorial", PieceType.Tutorial, zSize: size);
            tutorial.CheckPoints.Add(new TrackPiece.TrackCheckPoint(1, 0, 0));
            tutorial.CheckPoints.Add(new TrackPiece.TrackCheckPoint(1, 0, 400));
        }
        var track = NewTrack();
        track.tutorial = tutorialSize != null;
        track.Restart();
        track.tutorial = tutorialSize != null;
        return track;
    }

    [Fact]
    public void Track_is_laid_700_ahead_of_the_runner()
    {
        var track = BuildTrack();
        track.LayTrackPieces(0);
        Assert.True(track.trackPieceZ >= 700);
        var ahead = track.LayTrackPieces(1000);
        Assert.True(track.trackPieceZ >= 1700);
        // The return value is the track left in front of the runner, measured from the position
        // passed in.
        Assert.Equal(track.trackPieceZ - 1000, ahead);
    }

    /// <summary>
    /// With the runner at 3000 the limit lies at 3000 - 2000 = 1000, so a first piece ending at 999
    /// is taken out and one ending at 1001 stays.
    /// </summary>
    [Theory]
    [InlineData(999f, false)]
    [InlineData(1001f, true)]
    public void A_piece_is_taken_out_once_its_end_is_2000_behind_the_runner(float firstPieceEnd, bool kept)
    {
        Link.TutorialCompleted = false;
        var track = BuildTrack(tutorialSize: firstPieceEnd);
        track.LayTrackPieces(0);
        var first = track.ActiveTrackPieces[0];
        Assert.Equal(PieceType.Tutorial, first.pieceType);
        Runner = new Vector3(0, 0, 900); // still on the tutorial: it stays the tutorial track
        track.LayTrackPieces(3000);
        Assert.Equal(kept, track.IsPieceInActivePieces(first));
    }

    [Fact]
    public void Laying_when_already_far_enough_ahead_lays_and_takes_out_nothing()
    {
        var track = BuildTrack();
        // Walks far enough for pieces to be taken out behind as well as laid ahead, so the check
        // below starts from a track in full swing.
        for (var z = 0f; z <= 5000f; z += 100f) track.LayTrackPieces(z);
        var laid = track.PiecesLaid;
        // The copy keeps the expected list fixed even if the property hands out a live one.
        var pieces = track.ActiveTrackPieces.ToList();
        // Places the runner one unit inside the limit: with the track ending at 5700 and 700
        // wanted ahead, 4999 leaves 701, so nothing is due.
        track.LayTrackPieces(track.trackPieceZ - track.aheadDistance - 1);
        Assert.Equal(laid, track.PiecesLaid);
        Assert.Equal(pieces, track.ActiveTrackPieces);
    }

    [Fact]
    public void A_long_run_never_lays_a_piece_twice_and_keeps_the_line_unbroken()
    {
        // Straights in every environment and the transitions between them: the run goes through the
        // environment changes, and the track must be laid ahead of the runner all the way.
        foreach (var env in new[] { EnvType.Forest, EnvType.Mine, EnvType.Rock })
            for (var i = 0; i < 40; i++) MakePiece($"{env}{i}", env: env);
        // Each transition is filed under the environment it leaves. Forest and Rock connect only
        // through Mine, so reaching all three takes at least two changes.
        foreach (var (type, env) in new[] { (PieceType.ZForestToMineEnd, EnvType.Forest), (PieceType.ZMineToRockEnd, EnvType.Mine),
                     (PieceType.ZMineToForestEnd, EnvType.Mine), (PieceType.ZRockToMineEnd, EnvType.Rock) })
            MakePiece(type.ToString(), type, env);
        var track = NewTrack();
        track.Restart();
        var environments = new HashSet<EnvType>();
        // Steps of 37 put the runner at varying places within the pieces, not just on their edges.
        for (var z = 0f; z < 100_000f; z += 37f)
        {
            track.LayTrackPieces(z);
            Assert.True(track.trackPieceZ >= z + track.aheadDistance, $"at {z} the track ends at {track.trackPieceZ}");
            var list = track.ActiveTrackPieces;
            Assert.Equal(list.Count, list.Distinct().Count());
            // Each piece has to start where the one before it ends, compared to three decimals
            // because the positions are floats.
            for (var i = 1; i < list.Count; i++)
                Assert.Equal(list[i - 1].StartZ + list[i - 1].zSize, list[i].StartZ, 3);
            environments.Add(list[^1].envType);
        }
        Assert.Equal(3, environments.Count);
        // This counter also rises when a repeated laying is refused, so zero means that none was
        // even tried.
        Assert.Equal(0, track.PiecesLaidTwice);
        // From 2000 behind to 700 ahead is 2700, or 27 pieces of 100, plus up to two that stick
        // out at the ends.
        Assert.InRange(track.MostPiecesAtOnce, 27, 29);
    }

    [Fact]
    public void Too_few_pieces_stop_the_laying_instead_of_laying_one_twice()
    {
        ExpectErrors("There has not valid piece To Attach", "Every candidate piece is already on the track");
        using var log = new LogCapture();
        // Three pieces of 100 reach only 300 of the 700 needed. With the runner at 1000 none of
        // them is 2000 behind yet, so none comes free for the second call.
        var track = BuildTrack(straights: 3, zSize: 100);
        track.LayTrackPieces(0);
        track.LayTrackPieces(1000);
        Assert.Equal(0, track.PiecesLaidTwice);
        Assert.Equal(3, track.ActiveTrackPieces.Distinct().Count());
        Assert.True(log.Errors.Any());
    }

    [Fact]
    public void The_tutorial_comes_first_and_counts_as_completed_once_the_runner_is_past_it()
    {
        Link.TutorialCompleted = false;
        var track = BuildTrack(tutorialSize: 800);
        track.LayTrackPieces(0);
        Assert.Equal(PieceType.Tutorial, track.ActiveTrackPieces[0].pieceType);
        Assert.Equal(0f, track.ActiveTrackPieces[0].StartZ);
        Assert.True(track.IsRunningOnTutorialTrack);
        // Of the checkpoints at 0 and 400, the answer for 500 is the nearest one already passed.
        Assert.Equal(400f, track.GetLastCheckPoint(500));

        // The tutorial ends at 800, so 799 is still on it and 801 is past it; crossing that edge
        // is what sets the completed flag.
        track.LayTrackPieces(799);
        Assert.True(track.IsRunningOnTutorialTrack);
        track.LayTrackPieces(801);
        Assert.False(track.IsRunningOnTutorialTrack);
        Assert.True(Link.TutorialCompleted);

        // With the flag now set, a fresh run opens with an ordinary piece although the tutorial
        // piece still exists.
        track.Restart();
        track.LayTrackPieces(0);
        Assert.NotEqual(PieceType.Tutorial, track.ActiveTrackPieces[0].pieceType);
    }

    [Fact]
    public void Jetpack_laying_returns_the_distance_to_the_start_of_the_landing_piece()
    {
        var track = BuildTrack();
        // The minimums run from 0 to 5 so that the order of laying can be predicted, and six
        // pieces of 500 are more than the 2000 asked for, so none has to repeat.
        for (var i = 0; i < 6; i++) MakePiece("jet" + i, PieceType.Jetpack, zSize: 500, zMin: i);
        var landing = MakePiece("landing", PieceType.JetpackLanding, zSize: 200);
        track.LayTrackPieces(0);
        var distance = track.LayJetpackPieces(100, 2000);
        Assert.Same(landing, track.LastTrackPiece);
        // The distance counts from the runner at 100, not from the start of the track.
        Assert.Equal(landing.StartZ - 100, distance);
        var jets = track.ActiveTrackPieces.Where(p => p.pieceType == PieceType.Jetpack).ToList();
        Assert.Equal(jets.Count, jets.Distinct().Count());
        Assert.Equal("jet5", jets[0].GameObject.Name); // highest minimum first
    }

    [Fact]
    public void Restart_parks_every_piece_and_starts_again_at_zero()
    {
        var track = BuildTrack();
        track.LayTrackPieces(3000);
        track.Restart();
        Assert.Empty(track.ActiveTrackPieces);
        Assert.Equal(0, track.trackPieceZ);
        // Covers the pieces that were never laid as well as those just taken off the track.
        Assert.All(TrackPieceController.AllPieces, p => Assert.Equal(TrackPiece.ParkedHeight, p.Transform.Position.Y));
    }

    [Fact]
    public void Hidden_obstacles_keep_the_first_stored_position_and_come_back_when_laid_again()
    {
        var content = Node("content");
        var obstacle = Node("obstacle", content.Transform, x: 20, z: 50);
        obstacle.AddComponent<FlagObject>();
        var piece = MakePiece("withObstacle", content: content);
        var start = obstacle.Transform.LocalPosition;
        // Hiding twice is the point: if the second call stored the position again, it would store
        // the parked height, and restoring would leave the obstacle up there. The largest float
        // keeps the range from excluding it.
        piece.DeactivateObstacles(float.MaxValue);
        piece.DeactivateObstacles(float.MaxValue);
        Assert.Equal(TrackPiece.ParkedHeight, obstacle.Transform.LocalPosition.Y);
        piece.RestoreHiddenObstacles();
        Assert.Equal(start, obstacle.Transform.LocalPosition);
    }

    [Fact]
    public void Checkpoint_queries_answer_by_name()
    {
        var piece = MakePiece("cp");
        piece.CheckPoints.Add(new TrackPiece.TrackCheckPoint(2, 5, 30));
        // With the piece at the origin, the checkpoint's Z of 30 is the same locally and in the
        // world, and lies ahead of the queried 10.
        piece.Transform.Position = Vector3.Zero;
        Assert.Equal(2f, piece.GetNextCheckPoint_Type("TrackNumber", 10));
        Assert.Equal(30f, piece.GetNextCheckPoint_Type("Z", 10));
        Assert.Equal(5f, piece.GetNextCheckPoint_Type("Y", 10));
        // An unknown name gives null instead of a number that could pass for a real answer.
        Assert.Null(piece.GetNextCheckPoint_Type("Lane", 10));
    }

    [Fact]
    public void Materials_swap_to_a_fadeout_twin_only_when_one_exists()
    {
        var opaque = new Material("stone", Color.Gray);
        var faded = new Material("stone_fadeout", Color.White);
        var lone = new Material("lonely", Color.Red);
        // The twin is found by name, in both directions: "stone" leads to "stone_fadeout" and
        // back. Without a match the result is null, so the caller has to keep the material it has.
        Assert.Same(faded, Track.GetMaterial(opaque, new[] { faded }));
        Assert.Same(opaque, Track.GetMaterial(faded, new[] { opaque }));
        Assert.Null(Track.GetMaterial(lone, new[] { faded }));
    }

    [Fact]
    public void A_piece_still_on_the_track_is_refused_when_laid_again()
    {
        ExpectErrors("is still on the track and cannot be laid again");
        using var log = new LogCapture();
        var track = BuildTrack();
        track.LayTrackPieces(0);
        var first = track.ActiveTrackPieces[0];
        var end = track.trackPieceZ;
        // The refusal must leave the track as it was: same end, the piece present once, and only
        // the counter and the log showing the attempt.
        track.LayTrackPiece(first);
        Assert.Equal(end, track.trackPieceZ);
        Assert.Single(track.ActiveTrackPieces, p => p == first);
        Assert.Equal(1, track.PiecesLaidTwice);
        Assert.Contains(log.Errors, e => e.Contains("still on the track", StringComparison.Ordinal));
    }
}
