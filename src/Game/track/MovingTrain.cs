using System.Numerics;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Tracks;

/// <summary>
/// A train that drives towards the runner along its lane at a multiple of the runner's speed and
/// reaches its anchor together with the runner. When the runner dies, near trains keep driving.
/// </summary>
public sealed class MovingTrain : Behaviour
{
    public enum TrainType { train = 0, shield = 1 }
    public enum Direction { vertical = 0, across = 1 }

    /// <summary>Trains nearer than this ahead of the runner at its death keep driving (autopilot).</summary>
    public const float autoPilotActivationDistance = 200f;
    /// <summary>Length of one car along the track.</summary>
    public const float CarLength = 52f;

    public static List<MovingTrain> activeTrains => MovingTrainHostState.Current.activeTrains;

    public TrainType trainType = TrainType.shield;
    public Direction direction = Direction.vertical;
    public float speed = 1f;
    public float trainCount = 3f;
    public bool willStop;
    public float stopDistance = 100f;
    public Transform? train;
    public BoxCollider? trainCollider;
    public bool autoPilot;
    public bool isInitialized;
    public bool isPaused;
    public float dis;
    /// <summary>Beyond this distance from the runner the pass-by roar cannot be heard.</summary>
    public const float HearingDistance = 450f;

    public SoundSource? sound;
    public string trianPassClip = SoundNames.TrainPass;

    private TrackObject? _hook;
    private Game? _subscribedGame;

    protected override void Awake()
    {
        if (Transform.ChildCount == 0)
        {
            Log.Warning("No train child");
        }
        else
        {
            train = Transform.GetChild(0);
            var p = train.LocalPosition;
            train.LocalPosition = new Vector3(p.X, -200f, p.Z);
        }
        trainCollider = GetComponent<BoxCollider>();
        if (trainType == TrainType.train && trainCollider != null) AdaptHitBox(trainCollider);
        foreach (var a in GetComponentsInChildren<Animation>(includeInactive: true)) a.Enabled = false;
        _hook = TrackObject.On(GameObject);
        _hook.OnActivate += OnActivate;
        _hook.OnDeactivate += OnDeactivate;
        // Its own source: a train copied from a piece template must not share the template's.
        sound = SoundSource.Create(trianPassClip, loop: true);
        isInitialized = true;
        Enabled = false;
    }

    /// <summary>Shrinks the hit box to the stretch where train and runner actually meet.</summary>
    public void AdaptHitBox(BoxCollider box)
    {
        var size = box.Size;
        var centre = box.Center;
        if (direction == Direction.vertical)
        {
            box.Size = size with { Z = size.Z / (speed + 1f) };
            box.Center = new Vector3(0f, centre.Y, (26f * trainCount + 1f) / (speed + 1f));
        }
        else
        {
            box.Size = size with { X = size.X * (0.1f * speed + 1f) };
            box.Center = new Vector3(-MathF.Min(8f, 2f * speed), centre.Y, centre.Z);
        }
    }

    protected override void OnDestroy()
    {
        if (_hook != null)
        {
            _hook.OnActivate -= OnActivate;
            _hook.OnDeactivate -= OnDeactivate;
        }
        Unsubscribe();
        sound?.Stop();
        activeTrains.Remove(this);
    }

    // Kept from one activation to the next: the train's animations, and its pause handler (made once).
    private readonly List<Animation> _animations = new();
    private Action<bool>? _onPauseChange;

    private void OnActivate()
    {
        if (!activeTrains.Contains(this)) activeTrains.Add(this);
        autoPilot = false;
        GameObject.GetComponentsInChildren(_animations, includeInactive: true);
        foreach (var a in _animations) a.Enabled = true;
        _animations.Clear();
        Unsubscribe();
        if (Game.Instance is { } game)
        {
            game.OnPauseChange += _onPauseChange ??= OnPauseChange;
            _subscribedGame = game;
        }
        PlaceTrain();
        if (sound != null)
        {
            sound.SetPitch(Rng.Shared.Range(0.8f, 1.1f));
            sound.Volume = Rng.Shared.Range(0.1f, 0.5f);
            sound.DistanceScale = Nearness();
            sound.Play(Rng.Shared.Range(0f, sound.Clip?.Length ?? 0f));
        }
        Enabled = true;
    }

    private void OnDeactivate()
    {
        Unsubscribe();
        sound?.Stop();
        activeTrains.Remove(this);
        Enabled = false;
        if (train != null)
        {
            var p = train.LocalPosition;
            train.LocalPosition = new Vector3(p.X, -100f, p.Z);
        }
    }

    private void Unsubscribe()
    {
        if (_subscribedGame != null) _subscribedGame.OnPauseChange -= _onPauseChange ??= OnPauseChange;
        _subscribedGame = null;
    }

    private float RunnerZ => TrackRunnerLink.Of(this).RunnerPosition.Z;

    /// <summary>How far the runner still is from the point where the train stops or meets it.</summary>
    public float RemainingDistance(float runnerZ) => Transform.Position.Z - runnerZ - (willStop ? stopDistance : 0f);

    private void PlaceTrain()
    {
        if (train == null) return;
        dis = RemainingDistance(RunnerZ);
        train.LocalPosition = new Vector3(0f, 0f, dis * speed);
    }

    protected override void Update()
    {
        if (train == null) return;
        if (autoPilot)
        {
            var currentSpeed = Game.Instance?.currentSpeed ?? 0f;
            train.Position -= Transform.Forward * (Time.deltaTime * currentSpeed * speed);
            return;
        }
        dis = RemainingDistance(RunnerZ);
        if (dis <= 0f && willStop)
        {
            sound?.Stop();
            Enabled = false;
            return;
        }
        train.LocalPosition = new Vector3(0f, 0f, dis * speed);
        if (sound != null) sound.DistanceScale = Nearness();
    }

    /// <summary>1 at the runner, fading to 0 at <see cref="HearingDistance"/>: how loud the roar is heard.</summary>
    private float Nearness()
    {
        if (train == null) return 0f;
        var away = MathF.Abs(train.Position.Z - RunnerZ);
        var k = Math.Clamp(1f - away / HearingDistance, 0f, 1f);
        return k * k;
    }

    /// <summary>Near trains keep driving after the runner has stopped (its death).</summary>
    public static void ActivateAutoPilot(float runnerZ)
    {
        foreach (var t in activeTrains)
        {
            var nearEdge = t.trainCollider?.Bounds.Min.Z ?? t.Transform.Position.Z;
            if (nearEdge - runnerZ < autoPilotActivationDistance) t.autoPilot = true;
        }
    }

    private void OnPauseChange(bool paused)
    {
        if (sound == null) return;
        if (paused && sound.IsPlaying)
        {
            sound.Pause();
            isPaused = true;
        }
        else if (!paused && isPaused)
        {
            sound.Resume();
            isPaused = false;
        }
    }
}

/// <summary>What <see cref="MovingTrain"/> keeps for one host.</summary>
internal sealed class MovingTrainHostState
{
    public static MovingTrainHostState Current => HostContext.Current.Services.GetOrAdd<MovingTrainHostState>();

    public List<MovingTrain> activeTrains = new();
}
