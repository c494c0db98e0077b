namespace Tovrin.App.Autoplay;

/// <summary>What the autoplay player presses this frame.</summary>
public enum AutoplayMove { None, Left, Right, Jump, Roll }

/// <summary>How the runner gets past one obstacle in its lane.</summary>
public enum ObstacleAnswer { Pass, Jump, Roll, Avoid }

/// <summary>An obstacle as a player sees it: where it stands, how high it reaches, whether it kills.</summary>
public readonly record struct SeenObstacle(float XMin, float XMax, float ZMin, float ZMax, float Bottom, float Top, bool Lethal, bool Fall = false)
{
    public bool InLane(int lane) => XMin < AutoplayPlanner.LaneX(lane) + AutoplayPlanner.LaneHalfWidth &&
                                    XMax > AutoplayPlanner.LaneX(lane) - AutoplayPlanner.LaneHalfWidth;
}

/// <summary>A coin in view.</summary>
public readonly record struct SeenCoin(int Lane, float Z, float Y);

/// <summary>The runner's situation this frame.</summary>
public readonly record struct RunnerView(
    int Lane,
    int TargetLane,
    bool ChangingLane,
    float Z,
    float GroundY,
    float Y,
    float Speed,
    bool Grounded,
    bool Jumping,
    bool Rolling,
    float JumpLength,
    int Lanes = 3);

/// <summary>
/// The autoplay player's head: from the obstacles and coins in view it picks the lane to be in and
/// decides when to jump or roll. It only knows what is on the track in front of the runner.
/// </summary>
public sealed class AutoplayPlanner
{
    public const float LaneHalfWidth = 3.2f;

    public static float LaneX(int lane) => -20f + 20f * lane;

    /// <summary>How far ahead the player looks.</summary>
    public float LookAhead = 420f;
    /// <summary>Forward distance a lane change takes (30 at any speed) with a margin for the capsule.</summary>
    public float LaneChangeReach = 38f;

    /// <summary>How the runner deals with one obstacle, standing at <paramref name="groundY"/>.</summary>
    public ObstacleAnswer AnswerFor(in SeenObstacle o, float groundY, float jumpLength, IReadOnlyList<SeenObstacle> surfaces, int lane)
    {
        var top = o.Top - groundY;
        var bottom = o.Bottom - groundY;
        var length = o.ZMax - o.ZMin;
        if (top <= 1f || bottom >= 11.5f) return ObstacleAnswer.Pass;
        if (o.Fall) return length <= 0.55f * jumpLength ? ObstacleAnswer.Jump : ObstacleAnswer.Avoid;
        if (bottom >= 6.8f) return ObstacleAnswer.Roll;
        if (top <= 12.5f && length <= 0.3f * jumpLength) return ObstacleAnswer.Jump;
        if (ReachedByRamp(o, surfaces, lane)) return ObstacleAnswer.Pass;
        return ObstacleAnswer.Avoid;
    }

    /// <summary>A ramp (or a roof the runner is heading onto) leads up to the obstacle's top: run over it.</summary>
    private static bool ReachedByRamp(in SeenObstacle o, IReadOnlyList<SeenObstacle> surfaces, int lane)
    {
        for (var i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (!s.InLane(lane)) continue;
            if (s.ZMin < o.ZMin && s.ZMax >= o.ZMin - 10f && s.Top >= o.Top - 4f && s.Bottom < o.Top - 4f) return true;
        }
        return false;
    }

    /// <summary>
    /// Distance from the runner to the first thing it cannot get past in the lane, LookAhead when none.
    /// Jumps and rolls count as passable when they leave room for one another.
    /// </summary>
    public float FreeDistance(int lane, in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles, IReadOnlyList<SeenObstacle> surfaces)
    {
        var free = LookAhead;
        var lastActionEnd = float.NegativeInfinity;
        var lastWasJump = false;
        var roofChainEnd = float.NegativeInfinity;
        foreach (var o in Sorted(obstacles, lane, runner.Z))
        {
            var d = o.ZMin - runner.Z;
            if (d > free) break;
            var answer = AnswerFor(o, runner.GroundY, runner.JumpLength, surfaces, lane);
            // Train after train: the roofs run on as long as the gaps are small.
            if (answer == ObstacleAnswer.Avoid && o.Top - runner.GroundY > 12.5f && o.ZMin - roofChainEnd <= 14f)
                answer = ObstacleAnswer.Pass;
            if (answer == ObstacleAnswer.Pass)
            {
                if (o.Top - runner.GroundY > 12.5f) roofChainEnd = MathF.Max(roofChainEnd, o.ZMax);
                continue;
            }
            if (!o.Lethal && answer == ObstacleAnswer.Avoid) { free = MathF.Min(free, MathF.Max(d, 0f) + 60f); continue; }
            if (answer is ObstacleAnswer.Jump or ObstacleAnswer.Roll)
            {
                // Room for this one after the previous jump or roll?
                var gap = o.ZMin - lastActionEnd;
                var ok = float.IsNegativeInfinity(lastActionEnd)
                         || (lastWasJump && answer == ObstacleAnswer.Jump && gap < 0.2f * runner.JumpLength)
                         || (lastWasJump && gap >= 0.75f * runner.JumpLength)
                         || (!lastWasJump && gap >= 40f);
                if (!ok)
                {
                    free = MathF.Min(free, MathF.Max(d, 0f));
                    break;
                }
                lastActionEnd = MathF.Max(lastActionEnd, o.ZMax);
                lastWasJump = answer == ObstacleAnswer.Jump;
                continue;
            }
            free = MathF.Min(free, MathF.Max(d, 0f));
            break;
        }
        return free;
    }

    // The obstacles of one lane by where they start, filled again for each look (one look at a time).
    private readonly List<SeenObstacle> _sorted = new();
    private static readonly Comparison<SeenObstacle> ByStart = (a, b) => a.ZMin.CompareTo(b.ZMin);

    private List<SeenObstacle> Sorted(IReadOnlyList<SeenObstacle> obstacles, int lane, float z)
    {
        _sorted.Clear();
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.InLane(lane) && o.ZMax >= z - 2f) _sorted.Add(o);
        }
        _sorted.Sort(ByStart);
        return _sorted;
    }

    /// <summary>True when nothing stands between the two lanes for the length of a lane change.</summary>
    public bool CanChange(int from, int to, in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles)
    {
        if (to < 0 || to >= runner.Lanes) return false;
        var lo = MathF.Min(LaneX(from), LaneX(to)) - LaneHalfWidth;
        var hi = MathF.Max(LaneX(from), LaneX(to)) + LaneHalfWidth;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.XMax <= lo || o.XMin >= hi) continue;
            // Something standing in the lane being left is being passed over or under already.
            if (MathF.Abs((o.XMin + o.XMax) * 0.5f - LaneX(from)) < 4f) continue;
            if (o.ZMax < runner.Z - 6f || o.ZMin > runner.Z + LaneChangeReach) continue;
            var top = o.Top - runner.GroundY;
            var bottom = o.Bottom - runner.GroundY;
            if (top <= 1f || bottom >= 11.5f) continue;
            // In the air above something low: it passes beneath.
            if (!runner.Grounded && runner.Y - o.Top > 1f) continue;
            return false;
        }
        return true;
    }

    private static int CoinsIn(int lane, in RunnerView runner, IReadOnlyList<SeenCoin> coins, float within)
    {
        var n = 0;
        for (var i = 0; i < coins.Count; i++)
            if (coins[i] is var c && c.Lane == lane && c.Z > runner.Z && c.Z - runner.Z < within && c.Y - runner.GroundY < 30f) n++;
        return n;
    }

    /// <summary>
    /// A deadly obstacle is about to meet the runner, in the lane it is in or heading for, at the height
    /// of its body, and the move meant to clear it has not: the moment to fire a hoverboard.
    /// </summary>
    public bool NeedsBoard(in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles, IReadOnlyList<SeenObstacle> surfaces)
    {
        var lane = runner.ChangingLane ? runner.TargetLane : runner.Lane;
        // About two frames away: whatever move was meant to clear it has had its chance.
        var close = MathF.Max(0.035f * runner.Speed, 3f);
        var feet = runner.Y - 1.5f; // a runner coming down meets what is just under its feet
        var head = runner.Y + (runner.Rolling ? RunnerHeight / 2f : RunnerHeight);
        foreach (var o in Sorted(obstacles, lane, runner.Z))
        {
            var d = o.ZMin - runner.Z;
            if (d > close) break;
            if (d < -1f || !o.Lethal || o.Top <= feet || o.Bottom >= head) continue;
            if (AnswerFor(o, runner.GroundY, runner.JumpLength, surfaces, lane) != ObstacleAnswer.Pass) return true;
        }
        return false;
    }

    /// <summary>The height of the runner's hit capsule standing up; rolling halves it.</summary>
    public const float RunnerHeight = 11f;

    public AutoplayMove Decide(in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles, IReadOnlyList<SeenCoin> coins, IReadOnlyList<SeenObstacle> surfaces)
    {
        var lane = runner.ChangingLane ? runner.TargetLane : runner.Lane;

        // 1. The lane to be in: the longest free run ahead, a few coins as a tie-breaker, staying put when
        //    the difference is small.
        Span<float> free = stackalloc float[runner.Lanes];
        for (var l = 0; l < runner.Lanes; l++) free[l] = FreeDistance(l, runner, obstacles, surfaces);
        var best = lane;
        var bestScore = float.NegativeInfinity;
        for (var l = 0; l < runner.Lanes; l++)
        {
            var steps = Math.Abs(l - lane);
            if (steps > 0)
            {
                var next = l > lane ? lane + 1 : lane - 1;
                if (runner.ChangingLane || !CanChange(lane, next, runner, obstacles)) continue;
                // Two lanes over only when the lane between is open long enough to cross it.
                if (steps == 2 && free[next] < LaneChangeReach * 2f) continue;
            }
            var score = MathF.Min(free[l], LookAhead) + 3f * CoinsIn(l, runner, coins, 160f) - steps * 12f;
            if (l == lane) score += free[l] >= LookAhead ? 40f : 20f;
            if (score > bestScore) { bestScore = score; best = l; }
        }
        if (best != lane) return best > lane ? AutoplayMove.Right : AutoplayMove.Left;

        // 2. Get past what is right in front.
        foreach (var o in Sorted(obstacles, lane, runner.Z))
        {
            var d = o.ZMin - runner.Z;
            if (d > runner.JumpLength) break;
            var answer = AnswerFor(o, runner.GroundY, runner.JumpLength, surfaces, lane);
            if (answer == ObstacleAnswer.Pass) continue;
            if (answer == ObstacleAnswer.Jump)
            {
                if (runner.Jumping || !runner.Grounded) return AutoplayMove.None;
                return d <= 0.3f * runner.JumpLength ? AutoplayMove.Jump : AutoplayMove.None;
            }
            if (answer == ObstacleAnswer.Roll)
            {
                if (runner.Rolling) return AutoplayMove.None;
                return d <= MathF.Max(0.2f * runner.Speed, 25f) ? AutoplayMove.Roll : AutoplayMove.None;
            }
            // Nothing better to do than a jump over something low, or a roll under something high.
            if (d < 0.3f * runner.JumpLength && runner.Grounded && !runner.Jumping && o.Top - runner.GroundY <= 14f) return AutoplayMove.Jump;
            return AutoplayMove.None;
        }
        return AutoplayMove.None;
    }
}
