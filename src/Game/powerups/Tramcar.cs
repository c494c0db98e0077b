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
/// The tramcar ride: the runner is brought to the middle lane, boards the one car of the scene and rides
/// in it, with the car's capsule instead of its own, until something asks it to stop: the next tramcar
/// point (a normal end: the runner jumps off), a jetpack (a silent end), or the end of the run.
/// </summary>
public sealed class Tramcar : CharacterAttachment
{
    public static Tramcar? Instance => Scene.Current?.Instance<Tramcar>();

    /// <summary>Where the car waits when no point shows it.</summary>
    public static readonly Vector3 ParkedAt = new(0f, 1000f, 0f);

    /// <summary>Raised when the runner boards, with the car; the answer is how long boarding takes (0 or less: at once).</summary>
    public event Func<GameObject, float>? OnEnterTramcar;
    /// <summary>Raised when a ride ends normally.</summary>
    public event Action? OnExitTramcar;

    public Transform? currentTramcar;
    public bool isActive;
    public bool IsActive => isActive;
    /// <summary>The ride has settled: the runner sits in the car.</summary>
    public bool isRiding;

    private Character? _runner;
    private Character Runner => _runner ??= Character.Instance ?? throw new InvalidOperationException("No runner in the scene.");

    protected override void Awake()
    {
        currentTramcar = TramcarModel.Build(GameObject.Scene!).Transform;
        currentTramcar.Position = ParkedAt;
        currentTramcar.GameObject.SetActive(false);
    }

    /// <summary>Moves the car to the point and shows it.</summary>
    public void SetTramcarActive(Transform at)
    {
        if (currentTramcar == null) return;
        currentTramcar.Position = at.Position;
        currentTramcar.GameObject.SetActive(true);
    }

    public void SetTramcarDeActive() => currentTramcar?.GameObject.SetActive(false);

    /// <summary>
    /// A point was laid: the car stands there unless a ride is on or the car already waits at a point
    /// ahead of the runner (the end point of a stretch is laid with its start, and must not take the car).
    /// </summary>
    public void PointLaid(TramcarPickup point)
    {
        if (isActive) return;
        if (currentTramcar != null && currentTramcar.GameObject.ActiveSelf && Character.Instance is { } runner
            && currentTramcar.Position.Z > runner.Transform.Position.Z && currentTramcar.Position.Z < point.Transform.Position.Z) return;
        SetTramcarActive(point.Transform);
    }

    /// <summary>The runner took a point: a ride on ends normally, otherwise one starts.</summary>
    public void PointTaken(TramcarPickup point)
    {
        if (isActive) stop = StopFlag.Stop;
        else if (Game.Instance is { } game) game.attachment.Add(this);
    }

    public override IEnumerator Run()
    {
        var runner = Runner;
        var game = Game.Instance;
        var stats = GameStats.Instance;
        runner.StopStumble();
        paused = false;
        isActive = true;
        isRiding = false;
        stop = StopFlag.None;
        stats.tramcarRides += 1;
        SoundManager.Instance?.PlayHum(LoopType.tramcar);
        if (game != null) game._unHandlable = true;

        // To the middle lane, one lane change at a time; every try takes at least a frame.
        while (!runner.isCharacterInMidTrack() && stop == StopFlag.None)
        {
            yield return runner.ChangeTrackForCar(0.5f);
            yield return null;
        }
        // Down onto the car, unless it is already right at the runner.
        while (!runner.IsGrounded.Value && CarAhead(runner) >= 3.8f && stop == StopFlag.None)
            yield return null;
        if (stop == StopFlag.None && currentTramcar != null)
        {
            var wait = OnEnterTramcar?.Invoke(currentTramcar.GameObject) ?? 0f;
            var began = Time.time;
            while (wait > 0f && Time.time - began < wait && stop == StopFlag.None) yield return null;
        }

        // Settle into the car, unless the ride was ended outright while boarding.
        if (isActive)
        {
            if (game != null) game._unHandlable = false;
            var bone = runner.tramcarCollider?.Transform;
            if (currentTramcar != null && bone != null)
            {
                currentTramcar.GameObject.SetActive(true);
                currentTramcar.SetParent(bone, false);
                currentTramcar.LocalPosition = Vector3.Zero;
                currentTramcar.LocalRotation = Quaternion.Identity;
            }
            if (runner.characterCollider != null) runner.characterCollider.Enabled = false;
            if (runner.tramcarCollider != null) runner.tramcarCollider.Enabled = true;
            isRiding = true;
        }

        while (stop == StopFlag.None && isActive)
        {
            yield return null;
            stats.AddPowerupSeconds("tramcar", Time.deltaTime);
        }
        if (isActive) EndRide(stop);
    }

    /// <summary>
    /// Ends the ride now: the runner gets its own capsule back and the car goes. A normal end raises
    /// <see cref="OnExitTramcar"/> and the runner hops off; a silent one (a jetpack) only hides the car.
    /// </summary>
    public void EndRide(StopFlag how)
    {
        if (!isActive) return;
        var runner = Runner;
        var game = Game.Instance;
        stop = how == StopFlag.None ? StopFlag.Stop : how;
        isActive = false;
        isRiding = false;
        if (runner.characterRoot != null) runner.characterRoot.LocalRotation = Quaternion.Identity;
        if (currentTramcar != null)
        {
            currentTramcar.SetParent(null, false);
            currentTramcar.Position = ParkedAt;
        }
        if (runner.tramcarCollider != null) runner.tramcarCollider.Enabled = false;
        if (runner.characterCollider != null) runner.characterCollider.Enabled = true;
        runner.canJump = true;
        if (game != null) game._unHandlable = false;
        SetTramcarDeActive();
        SoundManager.Instance?.StopHum(LoopType.tramcar);
        if (stop == StopFlag.StopSilently) return;
        SoundManager.Instance?.PlaySound(SoundNames.TramcarExit);
        OnExitTramcar?.Invoke();
        // Off the car with a hop, as a rider jumps down.
        if (game is { IsInGame.Value: true, isDead: false }) runner.Jump();
    }

    public override void Reset() => isActive = false;

    private float CarAhead(Character runner) =>
        currentTramcar != null ? currentTramcar.Position.Z - runner.Transform.Position.Z : 0f;
}

/// <summary>The scene's tramcar points hand their news to the tramcar ride.</summary>
public sealed class TramcarRide(Scene scene) : ITramcarRide
{
    private readonly LogOnce _log = new();

    private Tramcar? Ride
    {
        get
        {
            var ride = scene.Instance<Tramcar>();
            if (ride == null) _log.Info("This scene has no tramcar: tramcar points are only marked as taken.");
            return ride;
        }
    }

    public void Laid(TramcarPickup pickup) => Ride?.PointLaid(pickup);

    public void Taken(TramcarPickup pickup) => Ride?.PointTaken(pickup);
}
