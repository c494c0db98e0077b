namespace Tovrin;

/// <summary>What the autoplay player presses this frame.</summary>
public enum AutoplayMove { None, Left, Right, Jump, Roll }

/// <summary>How the runner gets past one obstacle in its lane.</summary>
public enum ObstacleAnswer { Jump, Roll, Avoid }

/// <summary>An obstacle as a player sees it: the lanes it stands in, where it starts and ends, how high it reaches.</summary>
public readonly record struct SeenObstacle(int Lane, float ZMin, float ZMax, float Bottom, float Top, bool Lethal, float ApproachSpeed = 0f);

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
    int Lanes = 3);

/// <summary>
/// The autoplay player's head: from the obstacles and coins in view it picks the lane to be in and
/// decides when to jump or roll. It only looks at what is on the track in front of the runner.
/// </summary>
public sealed class AutoplayPlanner
{
    /// <summary>How far ahead the player looks.</summary>
    public float LookAhead = 420f;
    /// <summary>Obstacle tops up to this height above the ground are jumped.</summary>
    public float JumpableTop = 13f;
    /// <summary>Obstacles whose bottom is at least this high above the ground are rolled under.</summary>
    public float RollableBottom = 7f;
    /// <summary>Jumps over obstacles no longer than this.</summary>
    public float JumpableLength = 45f;
    /// <summary>Forward distance of one lane change (it takes 30 units at any speed) plus a margin.</summary>
    public float LaneChangeLength = 45f;

    /// <summary>How the runner deals with one obstacle.</summary>
    public ObstacleAnswer AnswerFor(in SeenObstacle o, float groundY)
    {
        if (o.Bottom - groundY >= RollableBottom) return ObstacleAnswer.Roll;
        if (o.Top - groundY <= JumpableTop && o.ZMax - o.ZMin <= JumpableLength && o.ApproachSpeed <= 0f) return ObstacleAnswer.Jump;
        return ObstacleAnswer.Avoid;
    }

    /// <summary>
    /// Distance from the runner to the first obstacle it cannot get past in the lane (jumps and rolls
    /// count as passable when they do not follow one another too closely); LookAhead when free.
    /// Moving obstacles are met sooner: their distance is shrunk by the closing speed.
    /// </summary>
    public float FreeDistance(int lane, in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles, out float nearestAny)
    {
        var free = LookAhead;
        nearestAny = LookAhead;
        foreach (var o in obstacles)
        {
            if (o.Lane != lane || o.ZMax < runner.Z - 3f) continue;
            var d = MathF.Max(0f, o.ZMin - runner.Z);
            if (o.ApproachSpeed > 0f && runner.Speed > 0f) d *= runner.Speed / (runner.Speed + o.ApproachSpeed);
            if (d > LookAhead) continue;
            nearestAny = MathF.Min(nearestAny, d);
            if (!o.Lethal && AnswerFor(o, runner.GroundY) != ObstacleAnswer.Avoid) continue;
            if (AnswerFor(o, runner.GroundY) == ObstacleAnswer.Avoid || o.ZMin - runner.Z < 0f) free = MathF.Min(free, d);
        }
        return free;
    }

    /// <summary>True when the lane has nothing solid alongside the runner for the length of a lane change.</summary>
    public bool CanEnter(int lane, in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles)
    {
        if (lane < 0 || lane >= runner.Lanes) return false;
        var reach = LaneChangeLength * MathF.Max(1f, runner.Speed / 120f);
        foreach (var o in obstacles)
        {
            if (o.Lane != lane) continue;
            var ahead = o.ZMin - runner.Z;
            if (o.ApproachSpeed > 0f) ahead -= o.ApproachSpeed * (reach / MathF.Max(runner.Speed, 1f));
            var alongside = o.ZMax >= runner.Z - 6f && ahead <= reach;
            if (!alongside) continue;
            // Low or high things beside the runner can still be jumped or rolled once in the lane,
            // but not in the middle of the move.
            return false;
        }
        return true;
    }

    private int CoinsIn(int lane, in RunnerView runner, IReadOnlyList<SeenCoin> coins, float within)
    {
        var n = 0;
        foreach (var c in coins)
            if (c.Lane == lane && c.Z > runner.Z && c.Z - runner.Z < within && c.Y - runner.GroundY < 40f) n++;
        return n;
    }

    public AutoplayMove Decide(in RunnerView runner, IReadOnlyList<SeenObstacle> obstacles, IReadOnlyList<SeenCoin> coins)
    {
        var lane = runner.ChangingLane ? runner.TargetLane : runner.Lane;

        // 1. Get past what is right in front, in the lane the runner is (or is going) in.
        SeenObstacle? next = null;
        foreach (var o in obstacles)
        {
            if (o.Lane != lane || o.ZMax < runner.Z - 2f) continue;
            if (next == null || o.ZMin < next.Value.ZMin) next = o;
        }

        // 2. Choose a lane: the one with the longest free run, the current one unless another is clearly better.
        var best = lane;
        var bestScore = float.NegativeInfinity;
        for (var l = 0; l < runner.Lanes; l++)
        {
            var free = FreeDistance(l, runner, obstacles, out _);
            var steps = Math.Abs(l - lane);
            // A lane two steps away must be reachable through the one between.
            if (steps == 2 && !CanEnter(1, runner, obstacles)) continue;
            if (steps > 0 && !CanEnter(l > lane ? lane + 1 : lane - 1, runner, obstacles)) continue;
            var score = free + 4f * CoinsIn(l, runner, coins, 200f) - steps * 25f;
            if (l == lane) score += 30f;
            if (score > bestScore) { bestScore = score; best = l; }
        }

        var freeHere = FreeDistance(lane, runner, obstacles, out _);
        if (best != lane && !runner.ChangingLane) return best > lane ? AutoplayMove.Right : AutoplayMove.Left;

        if (next is { } n)
        {
            var d = n.ZMin - runner.Z;
            var answer = AnswerFor(n, runner.GroundY);
            var closing = runner.Speed + MathF.Max(0f, n.ApproachSpeed);
            var time = closing > 0f ? d / closing : float.PositiveInfinity;
            if (answer == ObstacleAnswer.Jump && time < 0.22f && d > -2f && runner.Grounded && !runner.Jumping)
                return AutoplayMove.Jump;
            if (answer == ObstacleAnswer.Roll && time < 0.35f && !runner.Rolling)
                return AutoplayMove.Roll;
        }
        _ = freeHere;
        return AutoplayMove.None;
    }
}
