/*
 * Exercises WayThrough.Check, which looks for a passable route through a piece under each
 * combination of its random choices. Most tests write a small piece as JSON with the PieceFixtures
 * helpers, load it and compare the failures or combinations reported with what the layout must
 * give. The last test runs the same check over the shipped pieces.
 */
using Tovrin.Tracks.Content;
using static Tovrin.GameTests.Tracks.PieceFixtures;

namespace Tovrin.GameTests.Tracks;

public sealed class WayThroughTests(ShippedTrack shipped) : TrackTestBase, IClassFixture<ShippedTrack>
{
    /// <summary>
    /// Several rows differ in one decisive thing. Three trains side by side close the track, but a
    /// ramp at 100 in front of the middle one at 160 opens it. Jump barriers at 200 can be passed,
    /// but not with roll barriers only 15 units later.
    /// </summary>
    public static TheoryData<string, string, bool> Layouts => new()
    {
        { "open track", "", true },
        { "trains in two lanes", $"{Train(0, 100)}, {Train(1, 100)}", true },
        { "a wall of trains", $"{Train(0, 100)}, {Train(1, 100)}, {Train(2, 100)}", false },
        { "a wall with a ramp onto the middle train", $"{Train(0, 160)}, {Train(2, 160)}, {Ramp(1, 100)}, {Train(1, 160, 3)}", true },
        { "jump barriers across every lane", $"{Barrier("jump", 0, 200)}, {Barrier("jump", 1, 200)}, {Barrier("jump", 2, 200)}", true },
        { "a roll right after a jump in every lane",
          $"{Barrier("jump", 0, 200)}, {Barrier("jump", 1, 200)}, {Barrier("jump", 2, 200)}, {Barrier("roll", 0, 215)}, {Barrier("roll", 1, 215)}, {Barrier("roll", 2, 215)}", false },
        { "trains closing in too fast to change lane", $"{Train(0, 100, 4)}, {Train(1, 100, 4)}, {Train(1, 320)}, {Train(2, 310, 2)}", false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_layout_has_a_way_through_only_when_the_runner_can_get_past(string description, string children, bool passable)
    {
        var piece = LoadValid(Piece("layout", children));
        var result = WayThrough.Check(piece);
        Assert.True(passable == (result.Failures.Count == 0), description + ": " + string.Join("; ", result.Failures));
    }

    [Fact]
    public void One_bad_alternative_of_a_randomizer_is_found()
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var group = $$"""
            { "name": "choice", "components": { "RandomizerOne": {} }, "children": [
              { "name": "fine", "children": [ {{Train(0, 100)}} ] },
              { "name": "wall", "children": [ {{Train(0, 100)}}, {{Train(1, 100)}}, {{Train(2, 100)}} ] } ] }
            """;
        var result = WayThrough.Check(LoadValid(Piece("choice", group)));
        // Two alternatives make two combinations, and the open one must not hide the closed one.
        Assert.Equal(2, result.Combinations);
        Assert.NotEmpty(result.Failures);
    }

    [Fact]
    public void Lane_shift_and_mirror_choices_are_all_tried()
    {
        // Two trains fill lanes 0 and 1; the shifted third one is fine in lane 0 or 1 but closes lane 2.
        var children = $$"""
            { "name": "pair", "components": { "Mirror": {} }, "children": [ {{Train(0, 100)}}, {{Train(1, 100)}} ] },
            { "name": "third", "pos": [0, 0, 100], "components": { "SelectorOffset": { "left": true, "mid": true, "right": true } },
              "children": [ { "ref": "train", "params": { "cars": 2 } } ] }
            """;
        var result = WayThrough.Check(LoadValid(Piece("shifted", children)));
        // Two sides of the mirror times three lanes of the shift make 6.
        Assert.Equal(6, result.Combinations);
        Assert.NotEmpty(result.Failures);
    }

    [Fact]
    public void The_check_leaves_the_piece_as_it_found_it()
    {
        var children = $$"""
            { "name": "third", "pos": [0, 0, 100], "components": { "SelectorOffset": { "right": false } },
              "children": [ { "ref": "train", "params": { "cars": 2 } } ] }
            """;
        var piece = LoadValid(Piece("restore", children));
        var shifted = piece.GameObject.Transform.Find("third")!;
        // Trying the lanes moves this object, so its position is noted before the check and must
        // be back afterwards.
        var before = shifted.LocalPosition;
        WayThrough.Check(piece);
        Assert.Equal(before, shifted.LocalPosition);
    }

    [Fact]
    public void Every_shipped_piece_leaves_a_way_through_for_every_choice()
    {
        Assert.Empty(shipped.Faults);
        var failures = new List<string>();
        foreach (var piece in shipped.Pieces)
        {
            var result = WayThrough.Check(piece);
            // A truncated check has not tried every choice, so its empty failure list would prove
            // nothing.
            Assert.False(result.Truncated, piece.GameObject.Name + " has too many combinations to check");
            // Failures are gathered over all pieces, so one run names every blocked piece.
            failures.AddRange(result.Failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
