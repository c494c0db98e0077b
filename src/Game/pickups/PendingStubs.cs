// Stand-ins for types other branches are building; removed when those land.
using System.Numerics;
using Tovrin.Engine;
namespace Tovrin;

public sealed class Game : Behaviour
{
    public static Game? Instance => Scene.Current?.FindObjectOfType<Game>(true);
    public event Action<float>? OnSpeedChanged;
    public float currentLevelSpeed = 120f, currentSpeed = 120f;
    public bool IsInFlypackMode => false;
    public void RaiseSpeedChanged(float s) => OnSpeedChanged?.Invoke(s);
}

public sealed class GameStats
{
    private static GameStats? _i;
    /// <summary>
    /// Made on first use and held in a static field, so the counts carry over from scene to scene.
    /// </summary>
    public static GameStats Instance => _i ??= new GameStats();
    public int coins, coinsInAir, coinsWithFlypack, coinsCollectedOnLeftTrack, coinsCollectedOnCenterTrack, coinsCollectedOnRightTrack;
    public int coinMagnetsPickups, doubleMultiplierPickups, shieldPickups, flypackPickups, superShoesPickups, saveMeSymbolPickup, chestPickups, superChestPickups;
    public int score;
    /// <summary>
    /// Each listed kind adds 30; others, such as gem or supershoes, leave the score as it is.
    /// </summary>
    public void AddScoreForPickup(PropType t) { if (t is PropType.shield or PropType.coinmagnet or PropType.doubleMultiplier or PropType.flypack or PropType.chest or PropType.letters) score += 30; }
}

public partial class Character : Behaviour
{
    public static Character? Instance => Scene.Current?.FindObjectOfType<Character>(true);
    public float jumpHeightNormal = 20f, gravity = 200f;
    public CharacterController? characterController;
    public int TrackIndex => 1;
    public bool IsAboveGround => Transform.Position.Y > 20f;
    /// <summary>
    /// The launch speed that reaches height h is the root of 2 * h * gravity, and the time in the
    /// air is twice that over gravity. At speed 120, h 20 and gravity 200 the root of 8000 is about
    /// 89.4, giving 0.894 seconds and about 107 units.
    /// </summary>
    public float JumpLength(float speed, float h) => 2f * speed * MathF.Sqrt(2f * h * gravity) / gravity;
}
