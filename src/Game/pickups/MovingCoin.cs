/*
 * Drives a child coin from the distance between its anchor and the runner, so the gap closes as
 * the runner comes near. Laying the track piece runs HandleActivate, which lists the coin in
 * per-host state and turns Update on; taking the piece out undoes both. Update places the coin by
 * that distance until ActivateAutoPilot walks the list and switches near coins to moving by frame
 * time.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.Pickups;

/// <summary>
/// A coin that runs towards the runner: it starts ahead of its anchor by <see cref="speed"/> times the
/// remaining distance and meets the runner at the anchor. After a death it keeps gliding on.
/// </summary>
public sealed class MovingCoin : TrackObjectListener
{
    public bool autoPilot;
    public Vector3 originePos;
    public Transform? coin;
    public Game? game;
    /// <summary>A multiple of the runner's speed.</summary>
    public float speed = 1f;

    public static List<MovingCoin> activecoins => MovingCoinHostState.Current.activecoins;
    public static float autoPilotActivationDistance
    {
        get => MovingCoinHostState.Current.autoPilotActivationDistance;
        set => MovingCoinHostState.Current.autoPilotActivationDistance = value;
    }
    public static CharacterController? characterController
    {
        get => MovingCoinHostState.Current.characterController;
        set => MovingCoinHostState.Current.characterController = value;
    }


    protected override void Awake()
    {
        base.Awake();
        game = Game.Instance;
        // The controller is kept per host, beyond one scene, so one that is missing, destroyed or
        // from another scene is looked up again.
        if (characterController is not { IsDestroyed: false } || characterController.GameObject.Scene != GameObject.Scene)
            characterController = Character.Instance?.characterController;
        if (Transform.ChildCount == 0) Log.Warning("No coin child");
        else
        {
            coin = Transform.GetChild(0);
            var p = coin.LocalPosition;
            // Parks the coin 200 units down until the first activation sets its local x and y to
            // 0.
            coin.LocalPosition = new Vector3(p.X, -200f, p.Z);
        }
        Enabled = false;
        originePos = Transform.LocalPosition;
    }

    protected override void OnDestroy()
    {
        activecoins.Remove(this);
        base.OnDestroy();
    }

    private float RunnerZ => Character.Instance?.Transform.Position.Z ?? 0f;

    protected override void HandleActivate()
    {
        if (!activecoins.Contains(this)) activecoins.Add(this);
        Enabled = true;
        // A piece laid again after a death must follow the runner's distance again, not keep
        // gliding.
        autoPilot = false;
        Transform.LocalPosition = originePos;
        if (coin != null) coin.LocalPosition = new Vector3(0f, 0f, speed * (Transform.Position.Z - RunnerZ));
    }

    protected override void HandleDeactivate()
    {
        activecoins.Remove(this);
        Enabled = false;
    }

    protected override void Update()
    {
        if (coin == null) return;
        var g = game ?? Game.Instance;
        if (g == null) return;
        // With speed 1, the anchor at 300 and the runner at 200, the coin is 100 ahead of the
        // anchor; with the runner at 250 it is 50 ahead. A runner who stops would freeze it, so
        // autopilot steps by the game's current speed instead.
        if (!autoPilot) coin.LocalPosition = new Vector3(0f, 0f, speed * (Transform.Position.Z - RunnerZ));
        else coin.Position -= Vector3.UnitZ * (Time.deltaTime * g.currentSpeed * speed);
    }

    /// <summary>At a death: coins near the runner keep moving; those far ahead stay put.</summary>
    public static void ActivateAutoPilot()
    {
        var runnerZ = Character.Instance?.Transform.Position.Z ?? 0f;
        foreach (var moving in activecoins)
        {
            if (moving.coin == null) continue;
            var collider = moving.coin.GameObject.GetComponentInChildren<Collider>(true);
            var z = collider != null ? collider.Bounds.Center.Z : moving.coin.Position.Z;
            // Strictly less: at the default 200 a coin 199 ahead glides and one 200 ahead does
            // not; coins behind the runner have a negative distance and glide too.
            if (z - runnerZ < autoPilotActivationDistance) moving.autoPilot = true;
        }
    }
}

/// <summary>What <see cref="MovingCoin"/> keeps for one host.</summary>
internal sealed class MovingCoinHostState
{
    public static MovingCoinHostState Current => HostContext.Current.Services.GetOrAdd<MovingCoinHostState>();

    public float autoPilotActivationDistance = 200f;
    public CharacterController? characterController;
    public List<MovingCoin> activecoins = new();
}
