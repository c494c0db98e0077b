using System.Collections;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;

namespace Tovrin.Runner;

/// <summary>Lane changes: eased sideways moves with a lean, a queued second change, and bumps at the edges.</summary>
public sealed partial class Character
{
    /// <summary>A player's lane change; a second one in the same direction waits for the first to end.</summary>
    public void ChangeTrack(int movement, float duration)
    {
        var now = Time.time;
        TasksManager.Instance.PlayerDidThis(TaskTarget.StayInOneLane, (int)(now - sameLaneTimeStamp));
        TasksManager.Instance.RemoveProgressForThis(TaskTarget.StayInOneLane);
        sameLaneTimeStamp = now;

        if (trackMovement == movement)
        {
            trackMovementNext = movement;
            return;
        }
        ForceChangeTrack(movement, duration);
    }

    /// <summary>A lane change that starts at once, replacing whatever the runner was doing on its own scheduler.</summary>
    public void ForceChangeTrack(int movement, float duration)
    {
        // A scripted move owns the runner until it ends; cancelling it would leave the controller off.
        if (_inScriptedMove) return;
        StopAllRoutines();
        var changes = LaneChanges;
        changes.Start(changes.Take().Begin(movement, duration));
    }

    private IEnumerator ChangeTrackRoutine(int movement, float duration) => new LaneChange(this).Begin(movement, duration);

    // The player's lane changes run on routines and bodies used again (one change at a time, but a
    // cancelled one stays with its scene until the end of that frame's routine pass).
    private RoutinePool<LaneChange>? _laneChanges;

    private RoutinePool<LaneChange> LaneChanges => _laneChanges is { } pool && pool.Owner == this
        ? pool
        : _laneChanges = new RoutinePool<LaneChange>(this, () => new LaneChange(this), "ChangeTrack", capacity: 2);

    /// <summary>
    /// One lane change as a plain state machine: an eased move to the next lane with a lean, or a bump at
    /// the edge; a change queued meanwhile follows in the same step, as a nested routine would.
    /// </summary>
    private sealed class LaneChange(Character runner) : IEnumerator
    {
        private int _movement;
        private float _duration;
        private bool _started;
        private bool _ended;
        private int _newLane;
        private float _startPosition;
        private float _startX;
        private float _endX;
        private int _direction;
        private float _startRotation;
        private float _moveDuration;
        private float _factor;

        public LaneChange Begin(int movement, float duration)
        {
            _movement = movement;
            _duration = duration;
            _started = false;
            _ended = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_ended) return false;
            if (!_started)
            {
                _started = true;
                if (!Start(_movement)) return End();
            }
            while (true)
            {
                if (Step()) return true;
                runner.trackMovement = 0;
                runner.trackIndex = _newLane;
                if (runner.trackMovementNext == 0 || !Start(runner.trackMovementNext)) return End();
            }
        }

        private bool End()
        {
            _ended = true;
            return false;
        }

        /// <summary>Begins a change by <paramref name="movement"/> lanes; false when it bumps into the side instead.</summary>
        private bool Start(int movement)
        {
            var r = runner;
            r.trackMovementNext = 0;
            r.trackMovement = movement;
            var newLane = r.trackIndexTarget + movement;

            _startPosition = r.trackIndexPosition;
            _startX = r.x;
            _endX = r.LaneX(newLane);
            _direction = Math.Sign(newLane - r.trackIndexTarget);
            _startRotation = r.characterRotation;
            _newLane = newLane;

            if (newLane < 0 || newLane >= r.LaneCount)
            {
                // Bumped into the side: no change is in progress any more, so later swipes are not swallowed.
                r.trackMovement = 0;
                r.trackMovementNext = 0;
                var shield = Shield.Instance;
                if (shield is { isActive: true }) shield.stop = CharacterAttachment.StopFlag.Stop;
                else r.HandleStumble(StumbleType.Side, newLane < 0 ? StumbleHorizontalHit.Left : StumbleHorizontalHit.Right,
                    StumbleVerticalHit.Middle, "side");
                return false;
            }

            r.OnChangeTrack?.Invoke(movement >= 0 ? OnChangeTrackDirection.Right : OnChangeTrackDirection.Left);
            r.trackIndexTarget = newLane;
            _moveDuration = MathF.Abs(newLane - _startPosition) * _duration;
            _factor = 0f;
            return true;
        }

        /// <summary>One frame of the move; false once it has reached the lane.</summary>
        private bool Step()
        {
            var r = runner;
            _factor = _moveDuration > 0f ? _factor + r.dt / _moveDuration : 1f;
            var t = Mathf.Clamp01(_factor);
            r.trackIndexPosition = Mathf.Lerp(_startPosition, _newLane, t);
            r.x = Mathf.Lerp(_startX, _endX, t);
            r.characterRotation = pMath.Bell(t) * _direction * r.characterAngle + Mathf.Lerp(_startRotation, 0f, t);
            r.SetLean(r.characterRotation);
            return _factor < 1f;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void SetLean(float yaw)
    {
        if (characterRoot != null) characterRoot.LocalRotation = Mathf.Euler(0f, yaw, 0f);
    }
}
