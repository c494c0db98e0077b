/*
 * Tests the two stages of loading: LoadCatalogue reads each piece's figures, and its objects are
 * built later, by the first laying, by EnsureBuilt or by the warm-up. Faults in the figures
 * therefore show at load, while faults in the objects show only on building and are added to the
 * same result. Each test writes its piece files first, then loads the catalogue, then lays or
 * ticks. The constructor points the static content root at a temporary folder, and Dispose points
 * it back.
 */
using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;
using static Tovrin.GameTests.Tracks.PieceFixtures;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// The catalogue the game loads: every piece's figures at start-up, its objects when it is first laid or
/// built ahead by the warm-up. Each test loads pieces of its own from a content folder of its own (the shipped
/// prefabs and materials beside them).
/// </summary>
public sealed class PieceCatalogueTests : TrackTestBase
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly TempFolder _content = new("catalogue-content");

    /// <summary>
    /// Copies the shipped materials and prefabs, which pieces refer to, but leaves the piece folder
    /// empty so that a test sees just what it writes. The root is switched last, once the folder is
    /// complete.
    /// </summary>
    public PieceCatalogueTests()
    {
        File.Copy(Path.Combine(ShippedContent, TrackMaterialLibrary.ResourcePath + ".json"), _content.File(TrackMaterialLibrary.ResourcePath + ".json"));
        var prefabs = Directory.CreateDirectory(_content.File(PrefabExpander.PrefabFolder)).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent, PrefabExpander.PrefabFolder)))
            File.Copy(file, Path.Combine(prefabs, Path.GetFileName(file)));
        Directory.CreateDirectory(_content.File(TrackContent.PieceFolder));
        TextResources.Root = _content.Path;
    }

    /// <summary>
    /// Puts the root back before the folder is deleted, so nothing is left pointing at a missing
    /// path.
    /// </summary>
    public override void Dispose()
    {
        TextResources.Root = ShippedContent;
        base.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The name given here is the file's; the piece takes its own from the JSON, and the two may
    /// differ.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_content.File(TrackContent.PieceFolder), name + ".json"), json);

    private static string Straight(string name, int probability = 1, string children = "") =>
        Piece(name, children, probability: probability, zSize: 500);

    /// <summary>
    /// Loads before restarting, so the track starts its run with the catalogue in place. Without a
    /// prefetch the files are read during the load.
    /// </summary>
    private (Track track, TrackContent.Result content) LoadCatalogue(PieceFilePrefetch? prefetch = null)
    {
        var track = NewTrack();
        var content = TrackContent.LoadCatalogue(track, prefetch: prefetch);
        track.Restart();
        return (track, content);
    }

    [Fact]
    public void A_piece_has_its_figures_at_once_and_its_objects_only_from_its_first_laying()
    {
        for (var i = 0; i < 4; i++) Write("straight" + i, Straight("straight" + i, children: Train(1, 200)));
        var (track, content) = LoadCatalogue();

        Assert.Equal(4, content.Pieces.Count);
        Assert.All(content.Pieces, p =>
        {
            Assert.False(p.IsBuilt);
            Assert.Equal(0, p.Transform.ChildCount);
            Assert.Equal(500f, p.zSize);
            Assert.Equal(TrackPiece.ParkedHeight, p.Transform.Position.Y);
        });

        track.LayTrackPieces(0);
        var laid = track.ActiveTrackPieces;
        Assert.Equal(2, laid.Count); // 700 ahead: two pieces of 500
        Assert.All(laid, p =>
        {
            Assert.True(p.IsBuilt);
            Assert.NotNull(p.Transform.Find("train"));
            Assert.NotEmpty(p.objects); // the train's renderer hook, found once the objects exist
        });
        // The pieces not laid must stay unbuilt, which shows that objects are made per piece and
        // not for the whole catalogue at once.
        Assert.All(content.Pieces.Except(laid), p => Assert.False(p.IsBuilt));
    }

    [Fact]
    public void A_piece_found_faulty_when_first_needed_is_left_out_and_the_track_is_laid_from_the_others()
    {
        ExpectErrors("Track content: piece 'bad'");
        for (var i = 0; i < 3; i++) Write("good" + i, Straight("good" + i));
        // Drawn first almost surely; its objects are wrong, which only building them shows.
        Write("bad", Straight("bad", probability: 1000, children: """{ "name": "x", "tag": "Lava" }"""));
        var (track, content) = LoadCatalogue();
        // The bad piece still counts here: its figures are right, and nothing has looked at its
        // objects yet.
        Assert.Equal(4, content.Pieces.Count);

        track.LayTrackPieces(0);

        // Dropping the bad piece must not cut the laying short; two of the three good ones, 500
        // each, already cover the 700.
        Assert.True(track.trackPieceZ >= 700);
        Assert.All(track.ActiveTrackPieces, p => Assert.StartsWith("good", p.GameObject.Name));
        Assert.DoesNotContain(TrackPieceController.AllPieces, p => p.GameObject.Name == "bad");
        // The result is updated after loading too: the piece leaves the list and its fault is
        // added once building fails.
        Assert.DoesNotContain(content.Pieces, p => p.GameObject.Name == "bad");
        Assert.Contains(content.Faults, f => f.Contains("'bad'", StringComparison.Ordinal) && f.Contains("unknown tag 'Lava'", StringComparison.Ordinal));
        Assert.Contains(Logged.Errors, e => e.StartsWith("Track content: piece 'bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_piece_with_wrong_figures_is_left_out_at_load_without_being_built()
    {
        ExpectErrors("Track content: piece 'short'");
        Write("good", Straight("good"));
        // A size of zero is a wrong figure, so no objects are needed to find it, unlike the
        // unknown tag above.
        Write("short", Piece("short", "", zSize: 0));
        var (_, content) = LoadCatalogue();

        Assert.Equal(new[] { "good" }, content.Pieces.Select(p => p.GameObject.Name));
        Assert.Contains(content.Faults, f => f.Contains("'short'", StringComparison.Ordinal) && f.Contains("zSize is 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(10)] // fewer pieces than frames
    [InlineData(100)] // more: several a frame
    public void The_warm_up_builds_what_a_run_needs_first_first_and_everything_within_its_frames(int more)
    {
        // Written in an order unlike the expected one, so the build order cannot simply be the
        // order of writing: tutorial, flight piece, early straight, and last the piece that may
        // not appear before 3000.
        Write("late", Piece("late", "", zSize: 500, extra: """, "zMinimum": 3000"""));
        Write("early", Straight("early"));
        Write("flight", Piece("flight", "", type: "TurboHeadstart", zSize: 500));
        Write("tutorial", Piece("tutorial", "", type: "Tutorial", zSize: 500,
            extra: """, "isTutorial": true, "CheckPoints": [ { "TrackNumber": 1, "Y": 0, "Z": 0 } ]"""));
        for (var i = 0; i < more; i++) Write("more" + i, Straight("more" + i));
        var (track, content) = LoadCatalogue();
        var warmup = track.GameObject.AddComponent<PieceWarmup>();
        warmup.Content = content;

        Assert.Equal(new[] { "tutorial", "flight", "early" }, content.BuildOrder.Take(3).Select(p => p.GameObject.Name));
        Assert.Equal("late", content.BuildOrder[^1].GameObject.Name);

        Tick(); // the first frame builds nothing ahead
        Assert.DoesNotContain(content.Pieces, p => p.IsBuilt);
        Tick();
        Assert.True(content.BuildOrder[0].IsBuilt);
        Assert.False(content.BuildOrder[^1].IsBuilt);
        // Together with the two ticks above this makes exactly FinishWithinFrames, the limit for
        // building everything however many pieces there are.
        Tick(PieceWarmup.FinishWithinFrames - 2);
        Assert.All(content.Pieces, p => Assert.True(p.IsBuilt));
        Assert.Equal(content.Pieces.Count, warmup.Built);
        // The warm-up switches itself off once nothing is left to build.
        Assert.False(warmup.Enabled);
    }
    [Fact]
    public void A_window_pace_builds_as_many_pieces_as_it_has_room_for_in_build_order_and_the_warm_up_then_ends()
    {
        for (var i = 0; i < 6; i++) Write("p" + i, Straight("p" + i));
        var (track, content) = LoadCatalogue();
        var warmup = track.GameObject.AddComponent<PieceWarmup>();
        warmup.Content = content;
        var room = 0;
        // Grants as many builds as room holds, then refuses: with 2 it answers true, true, false.
        // Each question uses up one, so room has to be set again before every frame.
        warmup.HasRoomForAnother = () => room-- > 0;
        var order = content.BuildOrder;
        order[1].EnsureBuilt(); // laid before its turn: it takes no room

        // room in each frame (the first builds nothing ahead), then the pieces built ahead so far
        (int Room, int Built, int NextWaiting)[] frames = { (5, 0, 0), (2, 2, 3), (0, 2, 3), (1, 3, 4), (9, 5, 6) };
        // In the second frame, room for 2 builds pieces 0 and 2, since 1 exists already, so 3 is
        // next. The fourth builds 3, and the last has room for 9 but only 4 and 5 remain. Built
        // ends at 5, not 6, because the piece built by hand is not counted.
        foreach (var (granted, built, nextWaiting) in frames)
        {
            room = granted;
            Tick();
            Assert.Equal(built, warmup.Built);
            // FindIndex gives -1 when no piece is waiting; that is turned into the list's length,
            // 6 here.
            Assert.Equal(nextWaiting, order.FindIndex(p => !p.IsBuilt) is var i and >= 0 ? i : order.Count);
        }
        Assert.False(warmup.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the files read and parsed ahead on a worker thread: the same catalogue, the same faults
    public void The_catalogue_is_the_same_whether_its_files_were_read_ahead_or_at_load(bool readAhead)
    {
        ExpectErrors("Track content: track/broken: not valid JSON", "Track content: track/list: the file does not hold a JSON object");
        Write("a", Straight("a", children: Train(1, 200)));
        Write("b", Piece("b", "", zSize: 300, extra: """, "zMinimum": 1000"""));
        // Two different faults: this file is cut off and cannot be parsed, while the next is valid
        // JSON but an array where an object is needed.
        Write("broken", """{ "name": "broken", """);
        Write("list", "[1, 2]");
        var (_, content) = LoadCatalogue(readAhead ? PieceFilePrefetch.Start() : null);

        Assert.Equal(new[] { "a", "b" }, content.Pieces.Select(p => p.GameObject.Name));
        Assert.Equal(new[] { 500f, 300f }, content.Pieces.Select(p => p.zSize));
        Assert.Equal(1000f, content.Pieces[1].zMinimum);
        Assert.Equal(2, content.Faults.Count);
        // Only the beginning is compared, as the text may go on with the parser's own message.
        Assert.StartsWith("track/broken: not valid JSON", content.Faults[0], StringComparison.Ordinal);
        Assert.Equal("track/list: the file does not hold a JSON object", content.Faults[1]);
        content.Pieces[0].EnsureBuilt();
        Assert.NotNull(content.Pieces[0].Transform.Find("train"));
        Assert.Equal(2, content.Faults.Count); // building the piece found nothing wrong
    }

    [Fact]
    public void A_file_replaced_in_memory_after_the_reading_ahead_began_is_loaded_from_its_replacement()
    {
        Write("a", Straight("a"));
        Write("b", Straight("b"));
        // The reading ahead starts before the override is set, so the prefetch may already hold
        // the file's old text; the load has to prefer the replacement.
        var prefetch = PieceFilePrefetch.Start();
        TextResources.SetOverride("track/b", Straight("replaced", children: Train(1, 200)));
        try
        {
            var (_, content) = LoadCatalogue(prefetch);

            Assert.Equal(new[] { "a", "replaced" }, content.Pieces.Select(p => p.GameObject.Name));
            // The objects have to come from the replacement as well as the name: only it contains
            // a train.
            content.Pieces[1].EnsureBuilt();
            Assert.NotNull(content.Pieces[1].Transform.Find("train"));
        }
        finally
        {
            // Overrides are static, so this one is removed even on failure, or later tests would
            // load it.
            TextResources.SetOverride("track/b", null);
        }
    }
}
