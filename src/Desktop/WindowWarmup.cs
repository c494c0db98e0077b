using System.Diagnostics;
using Tovrin.Engine;
using Tovrin.Tracks.Content;

namespace Tovrin.Desktop;

/// <summary>
/// The window's pace for building the track's pieces ahead (<see cref="PieceWarmup"/>): a piece is begun only
/// while the frame's own work so far (the drawing, and what the steps did before) is under
/// <see cref="BudgetMs"/>, so the building goes where a frame has time, about one piece a frame, instead of a
/// fixed share of the pieces in each of the first 45 frames (three or so, which made those frames two to
/// four times as long as a frame may be). When no piece was begun for <see cref="MostFramesWithout"/> frames,
/// one is begun anyway, so on a machine too loaded for the budget the warm-up still ends.
/// </summary>
internal sealed class WindowWarmup
{
    public const double BudgetMs = 5;
    public const int MostFramesWithout = 8;

    private static readonly long BudgetTicks = (long)(BudgetMs * Stopwatch.Frequency / 1000);
    private PieceWarmup? _warmup;
    private long _frameStart;
    private int _frame, _lastBuiltFrame;

    /// <summary>The window frame in which the last piece was built ahead (0 without a warm-up); null while it goes on.</summary>
    public int? DoneInFrame { get; private set; }

    /// <summary>Takes over the pace of the scene's warm-up, if it has one still building.</summary>
    public void Attach(Scene? scene)
    {
        _warmup = scene?.FindObjectOfType<PieceWarmup>(includeInactive: true);
        if (_warmup is { Enabled: true }) _warmup.HasRoomForAnother = HasRoom;
        else (_warmup, DoneInFrame) = (null, 0);
    }

    /// <summary>A window frame begins at <paramref name="start"/> (a stopwatch timestamp).</summary>
    public void BeginFrame(long start)
    {
        _frameStart = start;
        _frame++;
        if (_warmup is { Enabled: false } && DoneInFrame == null) DoneInFrame = _frame - 1;
    }

    private bool HasRoom()
    {
        if (!MayBegin(Stopwatch.GetTimestamp() - _frameStart, BudgetTicks, _frame - _lastBuiltFrame)) return false;
        _lastBuiltFrame = _frame;
        return true;
    }

    /// <summary>
    /// Whether a piece may be begun <paramref name="elapsedTicks"/> into a frame with a budget of
    /// <paramref name="budgetTicks"/>, <paramref name="framesSinceLast"/> frames after the last piece was begun
    /// (0: earlier in this frame).
    /// </summary>
    internal static bool MayBegin(long elapsedTicks, long budgetTicks, int framesSinceLast) =>
        elapsedTicks < budgetTicks || framesSinceLast >= MostFramesWithout;
}
