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

    /// <summary>Pulls under way.</summary>
    public int PullsRunning { get; private set; }

    protected override void Awake() => magnetEffect = PowerupEffectHooks.Child(this, "CoinMagnetEffect");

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
        StartRoutine(Pull(coin, runner), "CoinPull");
    }

    /// <summary>Flies the coin to the runner along t² and credits it, unless it was recycled on the way.</summary>
    private IEnumerator Pull(Coin coin, Character runner)
    {
        PullsRunning++;
        try
        {
            var issue = coin.Issue;
            var pivot = coin.PivotTransform;
            var start = pivot.Position;
            var distance = Vector3.Distance(start, runner.Transform.Position);
            var game = Game.Instance;
            var speed = pullSpeed * MathF.Max(game?.NormalizedGameSpeed ?? 1f, 0.01f);
            var duration = distance / speed;
            var began = Time.time;
            while (true)
            {
                if (coin.IsDestroyed || coin.Issue != issue || !coin.canPickup) yield break;
                var t = duration > 0f ? Math.Clamp((Time.time - began) / duration, 0f, 1f) : 1f;
                pivot.Position = Vector3.Lerp(start, runner.Transform.Position + magnetMeshOffset, t * t);
                if (t >= 1f) break;
                yield return null;
            }
            runner.pickupParticles ??= runner.GetComponentInChildren<PickupParticles>(true);
            if (coin.NotifyPickupIfStill(issue, runner.pickupParticles)) GameStats.Instance.coinsCoinMagnet += 1;
        }
        finally { PullsRunning--; }
    }
}
