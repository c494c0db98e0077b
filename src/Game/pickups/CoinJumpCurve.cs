using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// An arc of coins over an obstacle that follows the runner's own jump at the current speed, so a
/// jump started at the arc's foot collects every coin. A speed change spreads the coins again.
/// </summary>
public sealed class CoinJumpCurve : TrackObjectListener
{
    /// <summary>Shifts the arc backwards by this fraction of a jump length.</summary>
    public float curveOffset;
    public float coinSpacing = 15f;
    public float beginRatio;
    public float endRatio = 1f;
    /// <summary>How many times the arc is currently activated.</summary>
    public int activation;
    public Character? character;
    public Game? game;
    public static CoinPool? coinPool
    {
        get => CoinJumpCurveHostState.Current.coinPool;
        set => CoinJumpCurveHostState.Current.coinPool = value;
    }
    public readonly List<Transform> coins = new();
    public int previewSteps = 10;

    private Game? _subscribedGame;

    protected override void Awake()
    {
        base.Awake();
        character = Character.Instance;
        game = Game.Instance;
        Pool();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>The pool shared by every arc, fetched again when the scene changed.</summary>
    private CoinPool? Pool()
    {
        if (coinPool is { IsDestroyed: false } && coinPool.GameObject.Scene == GameObject.Scene) return coinPool;
        return coinPool = CoinPool.Instance;
    }

    public float JumpHeight => (character ?? Character.Instance)?.jumpHeightNormal ?? 20f;

    /// <summary>0 at both ends, 1 in the middle.</summary>
    public static float NormalizedJumpCurve(float t) => 4f * t * (1f - t);

    private float JumpLengthAt(float speed)
    {
        var runner = character ?? Character.Instance;
        return runner != null ? runner.JumpLength(speed, JumpHeight) : 2f * speed * MathF.Sqrt(2f * JumpHeight * 200f) / 200f;
    }

    public Vector3 CalcJumpCurve(float ratio) => CalcJumpCurve(ratio, (game ?? Game.Instance)?.currentLevelSpeed ?? 120f);

    public Vector3 CalcJumpCurve(float ratio, float speed)
    {
        var length = JumpLengthAt(speed);
        return Transform.Position + Transform.Forward * (length * (ratio - curveOffset)) +
               Transform.Up * (NormalizedJumpCurve(ratio) * JumpHeight);
    }

    protected override void HandleActivate()
    {
        if (activation == 1)
            Log.Warning("CoinJumpCurve has been activate twice. /" + Transform.Path);
        activation++;

        var pool = Pool();
        var speed = (game ?? Game.Instance)?.currentLevelSpeed ?? 120f;
        var length = JumpLengthAt(speed);
        if (pool != null && length > 0f)
        {
            if (!(coinSpacing > 0f))
                Log.Error("Coin spacing must be positive; no coins placed on " + Transform.Path + ".");
            else
            {
                // Room for them all at once (and a few more for a faster run), not grown by doubling.
                var count = 0;
                for (var d = length * beginRatio; d < length * endRatio; d += coinSpacing) count++;
                coins.EnsureCapacity(coins.Count + count + 8);
                Transform.ReserveChildren(count + 8);
                for (var d = length * beginRatio; d < length * endRatio; d += coinSpacing)
                {
                    var coin = pool.GetCoin();
                    coin.SetParent(Transform);
                    coin.Position = CalcJumpCurve(d / length, speed);
                    coin.GameObject.GetComponent<TrackObject>()?.Activate();
                    coins.Add(coin);
                }
            }
        }

        Unsubscribe();
        _subscribedGame = game ?? Game.Instance;
        if (_subscribedGame != null) CoinArcSpeedFollowers.Of(_subscribedGame).Add(this);
    }

    /// <summary>Spreads the placed coins evenly over the whole jump at the new speed.</summary>
    public void PositionCoins(float forSpeed)
    {
        var n = coins.Count;
        if (n < 2) return; // a single coin stays where it is
        for (var i = 0; i < n; i++) coins[i].Position = CalcJumpCurve(i / (float)(n - 1), forSpeed);
    }

    protected override void HandleDeactivate()
    {
        Unsubscribe();
        foreach (var coin in coins) coin.GameObject.GetComponent<TrackObject>()?.Deactivate();
        // An arc left out of a laying is taken out without having been laid: never below zero.
        activation = Math.Max(0, activation - 1);
        Pool()?.Put(coins);
        coins.Clear();
    }

    private void Unsubscribe()
    {
        if (_subscribedGame != null) CoinArcSpeedFollowers.Of(_subscribedGame).Remove(this);
        _subscribedGame = null;
    }
}

/// <summary>What <see cref="CoinJumpCurve"/> keeps for one host.</summary>
internal sealed class CoinJumpCurveHostState
{
    public static CoinJumpCurveHostState Current => HostContext.Current.Services.GetOrAdd<CoinJumpCurveHostState>();

    public CoinPool? coinPool;
}

/// <summary>
/// The coin arcs that follow one game's speed, called in the order they joined: one subscription to the
/// game's event for all of them, so arcs laid and taken out do not rebuild the event's list every time.
/// </summary>
internal sealed class CoinArcSpeedFollowers
{
    private readonly Game _game;
    private readonly List<CoinJumpCurve> _arcs = new();

    private CoinArcSpeedFollowers(Game game)
    {
        _game = game;
        game.OnSpeedChanged += SpeedChanged;
    }

    /// <summary>The followers of <paramref name="game"/>, kept in its scene (made on first use).</summary>
    public static CoinArcSpeedFollowers Of(Game game)
    {
        var services = game.GameObject.Scene?.Services;
        if (services?.Find<CoinArcSpeedFollowers>() is { } known && ReferenceEquals(known._game, game)) return known;
        var made = new CoinArcSpeedFollowers(game);
        services?.Register(made);
        return made;
    }

    public void Add(CoinJumpCurve arc) => _arcs.Add(arc);
    public void Remove(CoinJumpCurve arc) => _arcs.Remove(arc);

    private void SpeedChanged(float speed)
    {
        for (var i = 0; i < _arcs.Count; i++) _arcs[i].PositionCoins(speed);
    }
}
