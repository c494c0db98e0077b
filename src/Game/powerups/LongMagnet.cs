/*
 * Turns a shared suction flag into pickups at long range. Start looks up the runner's
 * CoinMagnetLong child and ties HandleSuction to the flag, which Activate and Deactivate raise and
 * lower with this object as holder. While the flag is up, the child's trigger sends colliders to
 * CoinHit, which starts a timed LongPull for a coin and passes other pickups straight to the
 * runner.
 */
using System.Collections;
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Powerups;

/// <summary>
/// The long magnet one hoverboard carries: while any holder keeps <see cref="longMagnetSuction"/> up,
/// coins in the runner's long trigger are pulled in and any other pickup there is collected at once.
/// </summary>
public sealed class LongMagnet : Behaviour
{
    public static LongMagnet? Instance => Scene.Current?.Instance<LongMagnet>();

    /// <summary>The hoverboard type that carries the long magnet.</summary>
    public const int LongMagnetBoard = 13;

    public float pullSpeed = 200f;
    public readonly VariableBool longMagnetSuction = new();

    private OnTriggerObject? _trigger;
    private Collider? _triggerCollider;
    private Game? _game;

    protected override void Start()
    {
        var t = Character.Instance?.Transform.Find("CoinMagnetLong");
        _trigger = t?.GameObject.GetComponent<OnTriggerObject>();
        _triggerCollider = t?.GameObject.GetComponent<Collider>();
        _game = Game.Instance;
        // Holders left from before are dropped when a run begins, so Activate has to come after
        // that change to last.
        if (_game != null) _game.IsInGame.OnChange += inGame => { if (inGame) longMagnetSuction.Clear(); };
        longMagnetSuction.OnChange += HandleSuction;
    }

    public void Activate() => longMagnetSuction.Add(this);
    public void Deactivate() => longMagnetSuction.Remove(this);

    /// <summary>The hoverboard is up and it is the board with the long magnet.</summary>
    public static bool ShouldBeActive => Helmet.Instance is { isActive: true } && PlayerInfo.Instance.currentHelmet == ProfileCatalogue.Current.HelmetName(LongMagnetBoard);

    private void HandleSuction(bool on)
    {
        if (_trigger == null) return;
        // Removing first keeps a repeated "on" from subscribing CoinHit twice; removing an absent
        // handler does nothing.
        _trigger.OnEnter -= CoinHit;
        if (on) _trigger.OnEnter += CoinHit;
        if (_triggerCollider != null) _triggerCollider.Enabled = on;
    }

    public void CoinHit(Collider collider)
    {
        if (_game is { IsInFlypackMode: true }) return;
        var runner = Character.Instance;
        if (runner == null) return;
        // A coin with canPickup false fails this match and falls through to the general pickup
        // lookup below.
        if (collider.GameObject.GetComponent<Coin>() is { canPickup: true } coin)
        {
            if (coin.pickupCollider != null) coin.pickupCollider.Enabled = false;
            StartRoutine(LongPull(coin, runner), "LongPull");
            return;
        }
        var pickup = collider.GameObject.GetComponentInChildren<IPickup>();
        if (pickup != null) runner.NotifyPickup(pickup);
    }

    private IEnumerator LongPull(Coin coin, Character runner)
    {
        // Read before the wait, so the coin can compare it at collection time.
        var issue = coin.Issue;
        var distance = Vector3.Distance(coin.PivotTransform.Position, runner.Transform.Position);
        // The 0.01 floor keeps the divisor above zero at the default pullSpeed: distance 100 at
        // game speed 1 waits 100 / 200 = 0.5 seconds.
        var speed = pullSpeed * MathF.Max(_game?.NormalizedGameSpeed ?? 1f, 0.01f);
        yield return Wait.Seconds(distance / speed);
        runner.pickupParticles ??= runner.GetComponentInChildren<PickupParticles>(true);
        coin.NotifyPickupIfStill(issue, runner.pickupParticles);
    }
}
