namespace Tovrin;

// The vocabulary of obstacle contacts: what was hit, where, and how the runner stumbles.
public partial class Character
{
    /// <summary>The lane-marker kinds; a marker passed in the same lane counts as a dodged obstacle.</summary>
    public enum ObstacleType { JumpTrain = 0, JumpStone = 1, RollBarrier = 2, JumpBarrier = 3, None = 4 }

    /// <summary>What a fatal contact was, derived from the tag of the last thing hit.</summary>
    public enum CriticalHitType { Piece = 0, Train = 1, Stone = 2, Barrier = 3, MovingTrain = 4, FallSide = 5, FallCliff = 6, None = 7 }

    public enum ImpactX { Left = 0, Middle = 1, Right = 2 }
    public enum ImpactY { Upper = 0, Middle = 1, Lower = 2 }
    public enum ImpactZ { Before = 0, Middle = 1, After = 2 }

    public enum StumbleType { Normal = 0, Bush = 1, Side = 2 }
    public enum StumbleHorizontalHit { Left = 0, LeftCorner = 1, Center = 2, RightCorner = 3, Right = 4 }
    public enum StumbleVerticalHit { Upper = 0, Middle = 1, Lower = 2 }
}
