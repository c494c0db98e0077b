using System.Collections;
using System.Numerics;
using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Powerups;

/// <summary>
/// The coin magnet: for its tier's time, coins that enter the runner's magnet trigger in the runner's
/// height band fly to the runner and are credited when they arrive. A pull under way finishes even when
/// the magnet has ended; it credits nothing if the pool has handed its coin out again meanwhile.
/// </summary>
public sealed class CoinMagnetAttachment : CharacterAttachment
{
    public static CoinMagnetAttachment? Instance => Scene.Current?.Instance<CoinMagnetAttachment>();

    /// <summary>Pull speed in units per second at normalized game speed 1.</summary>
    public float pullSpeed = 150f;
    public ActiveProp? Powerup;
    public bool isActive;
    public bool IsActive => isActive;
    public ParticleEffect? magnetEffect;
    /// <summary>Where on the runner a pulled coin goes (the magnet in its hand).</summary>
    public Vector3 magnetMeshOffset = new(0f, 6f, 0f);

    private OnTriggerObject? _trigger;
    private Collider? _triggerCollider;
    private bool _hooked;
    private RoutinePool<CoinPull>? _pulls;

    // Pulls a magnet has under way at once, made when it wakes.
    private const int PullsAhead = 8;

    private RoutinePool<CoinPull> Pulls => _pulls is { } pool && pool.Owner == this
        ? pool
        : _pulls = new RoutinePool<CoinPull>(this, () => new CoinPull(this), "CoinPull", PullsAhead);

    /// <summary>Pulls under way.</summary>
    public int PullsRunning { get; private set; }

    protected override void Awake()
    {
        magnetEffect = PowerupEffectHooks.Child(this, "CoinMagnetEffect");
        _ = Pulls;
    }

    private void Hook()
    {
        if (_hooked) return;
        var runner = Character.Instance;
        var t = runner?.Transform.Find("CoinMagnet");
        _trigger = t?.GameObject.GetComponent<OnTriggerObject>();
        _triggerCollider = t?.GameObject.GetComponent<Collider>();
        if (_trigger == null) return;
        _hooked = true;
        _trigger.OnEnter += CoinTriggerHit;
    }

    public override IEnumerator Run()
    {
        var stats = GameStats.Instance;
        stats.pickedUpPowerups += 1;
        Powerup = stats.RegisterPowerup(PropType.coinmagnet);
        paused = false;
        Character.Instance?.StopStumble();
        magnetEffect?.Play();
        SoundManager.Instance?.PlayHum(LoopType.magnet);
        Hook();
        isActive = true;
        if (_triggerCollider != null) _triggerCollider.Enabled = true;
        stop = StopFlag.None;

        while (Powerup.timeLeft > 0f && stop == StopFlag.None)
        {
            yield return null;
            stats.AddPowerupSeconds("coinMagnet", Time.deltaTime);
        }

        if (_triggerCollider != null) _triggerCollider.Enabled = false;
        isActive = false;
        magnetEffect?.Stop();
        SoundManager.Instance?.StopHum(LoopType.magnet);
        if (stop != StopFlag.StopSilently) SoundManager.Instance?.PlaySound(SoundNames.Powerdown);
    }

    public override void Reset() => paused = false;

    /// <summary>A collider entered the magnet's reach: a coin in the runner's height band is pulled in.</summary>
    public void CoinTriggerHit(Collider collider)
    {
        if (!isActive) return;
        var coin = collider.GameObject.GetComponent<Coin>() ?? collider.GameObject.GetComponentInParent<Coin>();
        if (coin == null || !coin.canPickup) return;
        var runner = Character.Instance;
        if (runner == null) return;
        if (!Character.SameHeightBand(runner.Transform.Position.Y, coin.PivotTransform.Position.Y)) return;
        if (coin.pickupCollider != null) coin.pickupCollider.Enabled = false;
        var pulls = Pulls;
        pulls.Start(pulls.Take().Begin(coin, runner));
    }

    /// <summary>
    /// One pull as a plain state machine, used again once its routine has ended: flies the coin to the
    /// runner along t² and credits it, unless it was recycled on the way.
    /// </summary>
    private sealed class CoinPull(CoinMagnetAttachment magnet) : IEnumerator
    {
        private Coin _coin = null!;
        private Character _runner = null!;
        private Transform _pivot = null!;
        private int _issue;
        private Vector3 _start;
        private float _duration;
        private float _began;
        private bool _started;
        private bool _ended;

        public CoinPull Begin(Coin coin, Character runner)
        {
            _coin = coin;
            _runner = runner;
            _started = false;
            _ended = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_ended) return false;
            var finished = true;
            try
            {
                if (!_started)
                {
                    _started = true;
                    magnet.PullsRunning++;
                    _issue = _coin.Issue;
                    _pivot = _coin.PivotTransform;
                    _start = _pivot.Position;
                    var distance = Vector3.Distance(_start, _runner.Transform.Position);
                    var game = Game.Instance;
                    var speed = magnet.pullSpeed * MathF.Max(game?.NormalizedGameSpeed ?? 1f, 0.01f);
                    _duration = distance / speed;
                    _began = Time.time;
                }
                if (_coin.IsDestroyed || _coin.Issue != _issue || !_coin.canPickup) return false;
                var t = _duration > 0f ? Math.Clamp((Time.time - _began) / _duration, 0f, 1f) : 1f;
                _pivot.Position = Vector3.Lerp(_start, _runner.Transform.Position + magnet.magnetMeshOffset, t * t);
                if (t < 1f)
                {
                    finished = false;
                    return true;
                }
                _runner.pickupParticles ??= _runner.GetComponentInChildren<PickupParticles>(true);
                if (_coin.NotifyPickupIfStill(_issue, _runner.pickupParticles)) GameStats.Instance.coinsCoinMagnet += 1;
                return false;
            }
            finally
            {
                if (finished)
                {
                    _ended = true;
                    magnet.PullsRunning--;
                    _coin = null!;
                    _runner = null!;
                    _pivot = null!;
                }
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
