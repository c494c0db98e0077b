namespace Tovrin.Tracks.Content;

/// <summary>
/// How far the runner travels while it makes its moves at one speed: the content checks lay the
/// track out against these lengths. The figures are the runner's and the run's own (a content test
/// holds them against the game's code and the sizes the track generator builds to).
/// </summary>
public readonly record struct RunnerReach(float Speed, float LaneChange, float JumpLength, float JumpToRoll, float LongestGap)
{
    public const float Gravity = 200f;
    public const float JumpHeight = 20f;
    public const float LaneChangeLength = 30f;
    public const float SpeedMin = 120f;
    public const float SpeedMax = 230f;
    public const float SpeedRampSeconds = 300f;
    /// <summary>Vertical speed of a roll started in the air (a dive).</summary>
    public const float DiveSpeed = 89.4f;

    public static RunnerReach At(float speed)
    {
        var jump = 2f * speed * MathF.Sqrt(2f * JumpHeight * Gravity) / Gravity;
        // A roll after a jump waits for the dive from the top of the arc; a gap must be cleared by the
        // middle half of a jump, the part that is high enough whatever the take-off point.
        var dive = speed * JumpHeight / DiveSpeed;
        return new RunnerReach(speed, LaneChangeLength, jump, MathF.Max(WayThrough.MoveSpacing, dive), 0.5f * jump);
    }

    public static RunnerReach Slowest => At(SpeedMin);
    public static RunnerReach Fastest => At(SpeedMax);

    /// <summary>The run's speed once <paramref name="distance"/> units have been run (the speed rises evenly with time).</summary>
    public static float SpeedAt(float distance)
    {
        var acceleration = (SpeedMax - SpeedMin) / SpeedRampSeconds;
        return MathF.Min(SpeedMax, MathF.Sqrt(SpeedMin * SpeedMin + 2f * acceleration * MathF.Max(0f, distance)));
    }
}
