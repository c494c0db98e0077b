using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Runner;

/// <summary>
/// The run camera. The current state writes where it stands and where it looks each frame; after all
/// updates the camera goes there, adds the shakes and looks at the aim point.
/// </summary>
public sealed class CharacterCamera : Behaviour
{
    public static CharacterCamera? Instance => Scene.Current?.Instance<CharacterCamera>();

    public Vector3 position;
    public Vector3 target;
    public float speed;
    public Camera? _camera;
    public Vector3 diff, otherdiff;
    /// <summary>A field-of-view pulse is running (one that was cancelled is not).</summary>
    public bool fovGipping => _fovPulse is { IsDone: false };
    public float lastZ;
    public Vector3 shake, othershake;

    private readonly Rng _random = Rng.CreateIndependent(77);
    private Routine? _fovPulse;

    public Camera? Camera => _camera;

    protected override void Awake()
    {
        _camera ??= GetComponent<Camera>();
        _ = Shakes;
        _ = OtherShakes;
        lastZ = Transform.Position.Z;
        position = Transform.Position;
        target = position + Transform.Forward;
    }

    protected override void LateUpdate()
    {
        Transform.Position = position + shake + othershake;
        Transform.LookAt(target + shake + othershake);
        var dt = Time.deltaTime;
        speed = dt > 0f ? (position.Z - lastZ) / dt : 0f;
        if (float.IsNaN(speed) || float.IsInfinity(speed)) speed = 0f;
        lastZ = position.Z;
    }

    /// <summary>
    /// Where the camera stands and looks while the runner flies: <paramref name="offset"/> from the runner
    /// and <paramref name="aim"/> above it, both following the runner sideways at <paramref name="x"/>.
    /// </summary>
    public static (Vector3 Position, Vector3 Target) FlyingPose(Vector3 runner, float x, Vector3 offset, float aim)
    {
        var b = runner with { X = x };
        return (b + offset, b + Vector3.UnitY * aim);
    }

    /// <summary>A short shake (stumbles, crashes).</summary>
    public void Shake()
    {
        StopRoutine("Shake");
        diff = Vector3.Zero;
        var shakes = Shakes;
        shakes.Start(shakes.Take().Begin(0.3f, 1f, other: false));
    }

    /// <summary>A shake of a given strength and length (animation events).</summary>
    public void Shake(float intensity, float duration)
    {
        StopRoutine("OtherShake");
        otherdiff = Vector3.Zero;
        var shakes = OtherShakes;
        shakes.Start(shakes.Take().Begin(duration, intensity, other: true));
    }

    // The shakes run on routines and bodies used again (a shake replaced stays with the scene to the end of its frame).
    private RoutinePool<ShakeMotion>? _shakes, _otherShakes;

    private RoutinePool<ShakeMotion> Shakes => _shakes is { } pool && pool.Owner == this
        ? pool
        : _shakes = new RoutinePool<ShakeMotion>(this, () => new ShakeMotion(this), "Shake", capacity: 2);

    private RoutinePool<ShakeMotion> OtherShakes => _otherShakes is { } pool && pool.Owner == this
        ? pool
        : _otherShakes = new RoutinePool<ShakeMotion>(this, () => new ShakeMotion(this), "OtherShake", capacity: 2);

    /// <summary>
    /// One shake over its duration of game time: each frame the drift grows by a random step and the offset
    /// is that drift fading out; the last call comes at its end (t = 1).
    /// </summary>
    private sealed class ShakeMotion(CharacterCamera camera) : System.Collections.IEnumerator
    {
        private float _duration;
        private float _intensity;
        private bool _other;
        private float _start;
        private int _state; // 0 not started, 1 running, 2 ended

        public ShakeMotion Begin(float duration, float intensity, bool other)
        {
            _duration = duration;
            _intensity = intensity;
            _other = other;
            _state = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_state == 2) return false;
            if (_state == 0)
            {
                _start = Time.time;
                _state = 1;
            }
            if (Time.time < _start + _duration)
            {
                Apply(_duration > 0f ? (Time.time - _start) / _duration : 1f);
                return true;
            }
            Apply(1f);
            _state = 2;
            return false;
        }

        private void Apply(float t)
        {
            var c = camera;
            if (_other)
            {
                c.otherdiff += c.InsideUnitSphere() * _intensity;
                c.othershake = c.otherdiff * (1f - t) * 100f * Time.deltaTime;
            }
            else
            {
                c.diff += c.InsideUnitSphere();
                c.shake = c.diff * (1f - t) * 100f * Time.deltaTime;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A one-frame jolt.</summary>
    public void Shake(float intensity) => shake = InsideUnitSphere() * intensity * Time.deltaTime;

    public void ResetShake()
    {
        shake = Vector3.Zero;
        othershake = Vector3.Zero;
    }

    /// <summary>Widens the field of view by a factor and back over the given time (a headstart).</summary>
    public void FOVGip(float time, float multiplier)
    {
        if (fovGipping || _camera == null) return;
        var cam = _camera;
        var f = cam.FieldOfView;
        // The pulse counts as running for as long as its routine does, so a pulse that is stopped
        // half way (the camera's routines cancelled) does not block the next one.
        _fovPulse = StartRoutine(myTween.To(time, t =>
        {
            cam.FieldOfView = t < 0.5f
                ? Mathf.Lerp(f, f * multiplier, 2f * t)
                : Mathf.Lerp(f * multiplier, f, 2f * t - 1f);
        }), "FOVGip");
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
