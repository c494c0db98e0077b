namespace Tovrin.Run;

/// <summary>How the runner died.</summary>
public enum DieType
{
    Hit = 0,
    Stumble = 1,
    HitPiece = 2,
    FallCliff = 3,
    FallSide = 4,
    None = 5,
}
