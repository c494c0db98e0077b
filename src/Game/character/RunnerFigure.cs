/*
 * Turns a clip name and its normalized time into joint rotations by formula. Start finds the
 * pivots by path under "Pose", hooks the events of the runner and the run, and starts the menu
 * clip. The events only choose a clip; each frame LateUpdate reads the current clip and time,
 * hands finished clips over to running and passes angles to Pose and Limbs. The roll also feeds
 * back, as its clip event calls EndRoll on the runner.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Runner;

/// <summary>
/// Poses the runner's figure from the animation's current clip and time: a run cycle, a tucked jump, a
/// rolling ball, a stumble and a fall. It also picks the clips from the runner's events and tells the
/// runner when the roll clip has ended.
/// </summary>
public sealed class RunnerFigure : Behaviour
{
    private Animation? _animation;
    private Character? _runner;
    private Transform? _pose, _armL, _armR, _legL, _legR;
    private bool _subscribed;
    private RunEvents? _runEvents;

    protected override void Start()
    {
        _animation = GetComponent<Animation>();
        _runner = GetComponentInParent<Character>();
        _pose = Transform.Find("Pose");
        _armL = Transform.Find("Pose/ArmL");
        _armR = Transform.Find("Pose/ArmR");
        _legL = Transform.Find("Pose/LegL");
        _legR = Transform.Find("Pose/LegR");
        Subscribe();
        Play("menuIdle");
    }

    private void Subscribe()
    {
        if (_subscribed || _runner == null || _animation == null) return;
        _subscribed = true;
        _runner.OnJump += () =>
        {
            // A jump out of a roll ends the roll, so the squeezed colliders never stay behind.
            if (_runner.isRolling) _runner.EndRoll();
            CrossFade("jump", 0.05f);
        };
        _runner.OnRoll += () => Play(CharacterModel.RollClip);
        // Only the jump clip gives way to running on landing; a roll or stumble in progress plays
        // on.
        _runner.OnLanding += _ => { if (_animation.CurrentClip is "jump") CrossFade("run", 0.1f); };
        _runner.OnStumble += (_, _, _, _) => CrossFade(CharacterModel.StumbleClip, 0.05f);
        _animation.OnClipEvent += clip =>
        {
            // RunnerRig gives the roll clip an event at 1f. A jump or the end of the run may have
            // ended the roll before it arrives, hence the isRolling test.
            if (clip == CharacterModel.RollClip && _runner.isRolling) _runner.EndRoll();
        };
        if (Game.Instance is { } game)
        {
            game.OnIntroRun += () => Play(CharacterModel.IntroRunClip);
            game.IsInTopMenu.OnChange += inMenu => { if (inMenu) Play("menuIdle"); };
        }
        if (GameObject.Scene is { } scene)
        {
            _runEvents = RunEvents.Of(scene);
            _runEvents.GameEnded += OnGameEnded;
        }
    }

    protected override void OnDestroy()
    {
        if (_runEvents != null) _runEvents.GameEnded -= OnGameEnded;
    }

    private void OnGameEnded()
    {
        if (_runner != null && _runner.isRolling) _runner.EndRoll();
        CrossFade("death", 0.1f);
    }

    private void Play(string clip) => _animation?.Play(clip);
    private void CrossFade(string clip, float fade) => _animation?.CrossFade(clip, fade);

    protected override void LateUpdate()
    {
        if (_animation == null || _pose == null) return;
        var clip = _animation.CurrentClip;
        var t = _animation.NormalizedTime;
        var speed = Game.Instance?.NormalizedGameSpeed ?? 1f;

        // Clips that end hand over to running.
        if (clip is "introRun" or "stumble" && t >= 1f && Game.Instance?.IsInGame.Value == true && _runner is { isJumping: false })
        {
            Play("run");
            // The local copies change too, so this frame is already posed as the start of the run.
            clip = "run";
            t = 0f;
        }
        // The floor of 0.5 keeps the limbs moving at a standstill: speed 0.2 plays at 0.5, speed
        // 1.4 at 1.4.
        if (_animation["run"] is { } run) run.Speed = MathF.Max(speed, 0.5f);
        if (_animation[CharacterModel.RollClip] is { } roll) roll.Speed = MathF.Max(speed, 0.5f);

        switch (clip)
        {
            case "run":
            case "introRun":
                RunCycle(t);
                break;
            case "jump":
                Pose(-20f, 0f, 0f, 1f);
                Limbs(-150f, -150f, -70f, -30f);
                break;
            case "roll":
                // One full turn: at t = 0.5 the figure is upside down and 2.5 lower, at t = 1 it
                // is upright and back at its height.
                Pose(360f * t, 0f, -2.5f * MathF.Sin(MathF.PI * t), 0.55f);
                Limbs(-120f, -120f, -110f, -110f);
                break;
            case "stumble":
                // Three swings that fade out: at t = 0.25 the sine is -1, giving -25 * 0.75 =
                // -18.75 degrees; at t = 1 nothing is left.
                var wobble = MathF.Sin(t * MathF.PI * 6f) * 25f * (1f - t);
                Pose(15f * (1f - t), wobble, 0f, 1f);
                Limbs(-100f + wobble, -60f - wobble, 20f, -20f);
                break;
            case "death":
                Pose(-85f * MathF.Min(1f, t * 2f), 0f, -3f * MathF.Min(1f, t * 2f), 1f);
                Limbs(-170f, -170f, 10f, -10f);
                break;
            // Also takes a clip name that has no case above, so a renamed clip would show the menu
            // pose.
            default:
                // Waiting in the menu: turned towards the camera, breathing, waving now and then.
                var breathe = MathF.Sin(t * MathF.PI * 2f);
                var wave = Time.unscaledTime % 4f < 1.2f ? -150f + 25f * MathF.Sin(Time.unscaledTime * 12f) : 5f * breathe;
                Pose(0f, 0f, 0.1f * breathe, 1f, yaw: 180f);
                Limbs(-5f * breathe, wave, 0f, 0f);
                break;
        }
    }

    private void RunCycle(float t)
    {
        var swing = MathF.Sin(t * MathF.PI * 2f);
        // Two bobs per cycle: highest at t = 0 and 0.5, when the limbs pass each other, lowest at
        // 0.25 and 0.75, at full stride.
        var bob = MathF.Abs(MathF.Cos(t * MathF.PI * 2f));
        Pose(8f, 0f, 0.5f * bob, 1f);
        Limbs(-40f * swing, 40f * swing, 45f * swing, -45f * swing);
    }

    /// <summary>Tilts the whole figure forward (pitch), sideways (roll), lifts it and squashes it.</summary>
    private void Pose(float pitch, float roll, float lift, float squash, float yaw = 0f)
    {
        // Spin about the figure's middle so a roll turns in place.
        const float middle = 6f;
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * Mathf.Deg2Rad, pitch * Mathf.Deg2Rad, roll * Mathf.Deg2Rad);
        var pivot = new Vector3(0f, middle * squash, 0f);
        _pose!.LocalRotation = rotation;
        _pose.LocalScale = new Vector3(1f, squash, 1f);
        // Shifts the figure so that its squashed middle stays put: with squash 0.55 and a half
        // turn the pivot at 3.3 lands at -3.3, the shift is 6.6, and the middle is back at 3.3,
        // plus the lift.
        _pose.LocalPosition = pivot - Vector3.Transform(pivot, rotation) + new Vector3(0f, lift, 0f);
    }

    private void Limbs(float armL, float armR, float legL, float legR)
    {
        SetPitch(_armL, armL);
        SetPitch(_armR, armR);
        SetPitch(_legL, legL);
        SetPitch(_legR, legR);
    }

    private static void SetPitch(Transform? joint, float degrees)
    {
        // Negative degrees swing a hanging limb forward (towards +Z), positive ones back, so -150
        // lifts an arm up in front, past the shoulder.
        if (joint != null) joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
    }
}
