using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Builds the objects of the catalogue's waiting pieces ahead of their first use, in the catalogue's build
/// order (what a run needs first, first), spread evenly over the frames from the second to the
/// <see cref="FinishWithinFrames"/>th (frames that build, see <see cref="MayBuildThisStep"/>), while the menu is
/// already up (the first frame builds only what it lays): a piece is then seldom built in the frame that lays it, and after
/// the first second none is. It counts pieces and frames, not time, so a seeded run builds the same pieces in
/// the same frames; a window may give it a pace of its own (<see cref="HasRoomForAnother"/>). Once every piece
/// is built it switches itself off.
/// </summary>
public sealed class PieceWarmup : Behaviour
{
    /// <summary>Every piece is built by this frame of the warm-up (0.75 s at 60 frames a second).</summary>
    public const int FinishWithinFrames = 45;

    public TrackContent.Result? Content;

    /// <summary>
    /// Whether this step may build: a window that takes several steps in one frame builds in the first of
    /// them only, so a slow frame is not made slower by building for each of its steps. Null: every step.
    /// </summary>
    public Func<bool>? MayBuildThisStep;

    /// <summary>
    /// A window's pace in place of the frame count's: asked before each piece whether the frame has room for
    /// it, so the pieces go where the frames have time and the warm-up ends when it ends (a window is not the
    /// same frame for frame anyway). Null (headless runs, tests): the count's share of every frame, so a
    /// seeded run builds the same pieces in the same frames.
    /// </summary>
    public Func<bool>? HasRoomForAnother;

    private int _next;
    private int _frames;

    /// <summary>Pieces the warm-up built (the others were built when a laying needed them first, or left out).</summary>
    public int Built { get; private set; }

    protected override void Update()
    {
        var order = Content?.BuildOrder;
        if (order == null)
        {
            Enabled = false;
            return;
        }
        if (MayBuildThisStep?.Invoke() == false) return;
        if (++_frames < 2) return;
        if (HasRoomForAnother is { } room)
        {
            while (SkipBuilt(order) && room()) BuildNext(order);
        }
        else
        {
            var framesLeft = Math.Max(1, FinishWithinFrames - _frames + 1);
            var due = (order.Count - _next + framesLeft - 1) / framesLeft;
            for (var built = 0; built < due && SkipBuilt(order); built++) BuildNext(order);
        }
        if (_next < order.Count) return;
        Enabled = false;
        // The built pieces' behaviours wait to be merged into the scene's lists; merged now, in the warm-up,
        // not in the first frame of a run that looks for an inactive one.
        GameObject.Scene?.SettleBehaviourLists();
    }

    /// <summary>Moves past the pieces built already (laid first) or left out; false when none is left to build.</summary>
    private bool SkipBuilt(List<TrackPiece> order)
    {
        while (_next < order.Count && (order[_next].IsDestroyed || order[_next].IsBuilt)) _next++;
        return _next < order.Count;
    }

    private void BuildNext(List<TrackPiece> order)
    {
        order[_next++].EnsureBuilt();
        Built++;
    }
}
