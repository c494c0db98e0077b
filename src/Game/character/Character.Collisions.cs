using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Run;
using Tovrin.Tracks;
using Tovrin.Common;

namespace Tovrin.Runner;

// Everything the runner touches: pickups, lane markers, fall zones, stumble obstacles and solids.
public sealed partial class Character
{
    public enum ObstacleType { JumpTrain = 0, JumpStone = 1, RollBarrier = 2, JumpBarrier = 3, None = 4 }
    public enum CriticalHitType { Piece = 0, Train = 1, Stone = 2, Barrier = 3, MovingTrain = 4, FallSide = 5, FallCliff = 6, None = 7 }
    public enum ImpactX { Left = 0, Middle = 1, Right = 2 }
    public enum ImpactY { Upper = 0, Middle = 1, Lower = 2 }
    public enum ImpactZ { Before = 0, Middle = 1, After = 2 }
    public enum StumbleType { Normal = 0, Bush = 1, Side = 2 }
    public enum StumbleHorizontalHit { Left = 0, LeftCorner = 1, Center = 2, RightCorner = 3, Right = 4 }
    public enum StumbleVerticalHit { Upper = 0, Middle = 1, Lower = 2 }

    /// <summary>The tag of the last solid obstacle or fall zone hit.</summary>
    public string lastHitTag = "";
    public ObstacleType lastObstacleTriggerType = ObstacleType.None;
    public int lastObstacleTriggerTrackIndex;

    /// <summary>The runner's pickup effects; found below the runner, or made, on first use.</summary>
    public PickupParticles? pickupParticles;

    /// <summary>The runner's z before this frame's forward move (see <see cref="CollisionRules.ContactZ"/>).</summary>
    internal float zBeforeMove;

    /// <summary>The object name of the last solid obstacle or fall zone hit (the run report shows it).</summary>
    public string LastHitName { get; private set; } = "";
    /// <summary>The kind of obstacle last hit: the name of the obstacle group (a train, a roll barrier, a log), or the hit object's own name.</summary>
    public string LastHitObstacle { get; private set; } = "";

    private static string ObstacleKind(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<FlagObject>() != null) return t.GameObject.Name;
        return hit.Name;
    }

    public event Action<StumbleType, StumbleHorizontalHit, StumbleVerticalHit, string>? OnStumble;
    public event Action? OnStopStumble;
    public event Action<CriticalHitType>? OnCriticalHit;
    public event Action? OnHitByTrain;
    public event Action? OnJumpIfHitByTrain;
    public event Action<string>? OnFallIntoCliff;
    public event Action<ObstacleType>? OnPassedObstacle;
    public event Action? OnRollGuard;

    /// <summary>How much a stumble slows the runner at first, and how long it takes to get back to speed.</summary>
    public float stumbleSlowdown = 0.8f;
    public float stumbleRecoveryTime = 1.5f;
    private float _stumbledAt = float.NegativeInfinity;

    /// <summary>The share of the level speed the runner keeps while it recovers from a stumble (1 otherwise).</summary>
    public float StumbleSpeedFactor
    {
        get
        {
            if (!isStumbling || stumbleRecoveryTime <= 0f) return 1f;
            var t = (Time.time - _stumbledAt) / stumbleRecoveryTime;
            return t >= 1f ? 1f : Mathf.Lerp(stumbleSlowdown, 1f, t);
        }
    }

    private bool InGame => (game ?? Game.Instance)?.IsInGame.Value ?? false;

    private static bool ShieldIsActive => Shield.Instance is { isActive: true };

    private static void AbsorbWithShield()
    {
        if (Shield.Instance is { } shield) shield.stop = CharacterAttachment.StopFlag.Stop;
    }

    /// <summary>A contact of the hit capsule (or the tramcar capsule) began.</summary>
    public void OnCharacterColliderEnter(Collider collider)
    {
        if (!InGame) return;

        if (collider.Tag is "Underpass" or "Tube")
        {
            EnterVolume(collider);
            return;
        }
        if (stopColliding) return;
        var obj = collider.GameObject;
        if (obj.Layer == Layers.KeepOnHelmet) return;

        var pickup = FindPickup(obj);
        if (pickup != null && SameHeightBand(Transform.Position.Y, pickup.Transform.Position.Y))
        {
            NotifyPickup(pickup);
            return;
        }

        (obj.GetComponent<TramcarPickup>() ?? obj.GetComponentInChildren<TramcarPickup>())?.NotifyTake();

        if (obj.Layer == Layers.Default)
        {
            if (collider.IsTrigger)
            {
                if (characterController.IsGrounded) IsGrounded.Value = true;
                var type = CollisionRules.ObstacleTypeOf(collider.Tag);
                if (type != ObstacleType.None)
                {
                    lastObstacleTriggerType = type;
                    lastObstacleTriggerTrackIndex = trackIndex;
                }
            }
            return;
        }

        if (collider.IsTrigger)
        {
            if (CollisionRules.IsFallZoneName(obj.Name))
            {
                lastHitTag = collider.Tag;
                LastHitName = obj.Name;
                LastHitObstacle = ObstacleKind(obj);
                OnFallIntoCliff?.Invoke(obj.Name);
                NotifyCriticalHit(); // no shield protects from a fall
                return;
            }
            if (ShieldIsActive) AbsorbWithShield();
            else if (obj.Name == "bush") HandleStumble(StumbleType.Bush, StumbleHorizontalHit.Center, StumbleVerticalHit.Lower, obj.Name);
            else HandleStumble(StumbleType.Normal, StumbleHorizontalHit.Center, StumbleVerticalHit.Middle, obj.Name);
            return;
        }

        if (characterCollider != null && CollisionRules.IsStandingOn(characterCollider.Bounds, collider.Bounds)) return;
        lastHitTag = collider.Tag;
        LastHitName = obj.Name;
        LastHitObstacle = ObstacleKind(obj);
        HitSolid(collider);
    }

    /// <summary>A contact of the hit capsule ended.</summary>
    public void OnCharacterColliderExit(Collider collider)
    {
        if (collider.Tag is "Underpass" or "Tube")
        {
            ExitVolume(collider);
            return;
        }
        var type = CollisionRules.ObstacleTypeOf(collider.Tag);
        if (type != ObstacleType.None && type == lastObstacleTriggerType && trackIndex == lastObstacleTriggerTrackIndex)
        {
            OnPassedObstacle?.Invoke(type);
        }
        if (type == ObstacleType.RollBarrier) OnRollGuard?.Invoke();
    }

    /// <summary>Pickups are taken only within the runner's height band: up high, at ground level, or below it.</summary>
    public static bool SameHeightBand(float runnerY, float pickupY) => Band(runnerY) == Band(pickupY);

    private static int Band(float y) => y >= 70f ? 2 : y >= 0f ? 1 : 0;

    private static IPickup? FindPickup(GameObject obj) =>
        obj.GetComponent<IPickup>() ?? obj.GetComponentInChildren<IPickup>() ?? obj.GetComponentInParent<IPickup>();

    public void NotifyPickup(IPickup pickup)
    {
        pickupParticles ??= GetComponentInChildren<PickupParticles>(true) ?? GameObject.AddComponent<PickupParticles>();
        pickup.NotifyPickup(pickupParticles);
    }

    /// <summary>Below this height a runner has fallen out of the world (a gap with no fall zone under it).</summary>
    public const float WorldFloorY = -100f;

    /// <summary>
    /// A runner that falls out of the world without meeting a fall zone would fall for ever: the fall
    /// ends the run like a fall off a cliff.
    /// </summary>
    internal void CheckFellOutOfTheWorld()
    {
        if (Transform.Position.Y >= WorldFloorY || !InGame || stopColliding || game is { isDead: true }) return;
        lastHitTag = "FallCliff";
        LastHitName = "outOfTheWorld";
        NotifyCriticalHit();
    }

    // ---- solids ----------------------------------------------------------------------------

    private void HitSolid(Collider collider)
    {
        var obstacle = collider.Bounds;
        var contactZ = CollisionRules.ContactZ(Transform.Position.Z, zBeforeMove);
        var runner = characterCollider != null ? characterCollider.Bounds : collider.Bounds;
        runner.Center = runner.Center with { Z = runner.Center.Z - (Transform.Position.Z - contactZ) };

        var impactX = CollisionRules.ImpactXOf(runner, obstacle, ColliderTrackWidth);
        var impactY = CollisionRules.ImpactYOf(runner, obstacle);
        var impactZ = CollisionRules.ImpactZOf(contactZ, obstacle, stumbleCornerTolerance);
        var towards = CollisionRules.IsMovingTowards(Transform.Position.X, obstacle.Center.X, trackMovement);
        var side = CollisionRules.IsSideHit(impactZ, towards, runner.Center.Z, obstacle.Min.Z);
        var hit = new SolidHit(impactX, impactY, impactZ, side, trackMovement != 0, towards,
            collider.Tag == "HitMovingTrain", collider.GameObject.Layer == Layers.HitBounceOnly, ShieldIsActive,
            track is { IsRunningOnTutorialTrack: true });

        var back = -trackMovement;
        // The kept plan, unless a hit handled below plans another one meanwhile.
        if (_hitPlanInUse)
        {
            ApplyHitPlan(CollisionRules.PlanSolidHit(hit), back, collider);
            return;
        }
        _hitPlanInUse = true;
        try { ApplyHitPlan(CollisionRules.PlanSolidHit(hit, _hitPlan), back, collider); }
        finally { _hitPlanInUse = false; }
    }

    private readonly List<HitAction> _hitPlan = new(4);
    private bool _hitPlanInUse;

    private void ApplyHitPlan(List<HitAction> plan, int back, Collider collider)
    {
        foreach (var action in plan)
        {
            switch (action.Kind)
            {
                case HitActionKind.ShieldAbsorb: AbsorbWithShield(); break;
                case HitActionKind.BounceBack: ChangeTrack(back, action.Duration); break;
                case HitActionKind.ForceBounceBack: ForceChangeTrack(back, action.Duration); break;
                case HitActionKind.Stumble: HandleStumble(StumbleType.Normal, action.Horizontal, action.Vertical, collider.GameObject.Name); break;
                case HitActionKind.Hop: verticalSpeed = MathF.Sqrt(2f * CollisionRules.HopHeight * gravity); break;
                case HitActionKind.HitByTrain: HitByTrainSequence(); break;
                case HitActionKind.CriticalHit: NotifyCriticalHit(); break;
                case HitActionKind.ShieldDisplace: HandleShieldDisplace(collider); break;
            }
        }
    }

    /// <summary>Reports a fatal contact, typed by the tag of what was hit last.</summary>
    public void NotifyCriticalHit()
    {
        if (OnCriticalHit == null) return;
        OnCriticalHit(CollisionRules.CriticalHitTypeOf(lastHitTag));
    }

    public void HitByTrainSequence()
    {
        if (Helmet.Instance is { isActive: true }) OnJumpIfHitByTrain?.Invoke();
        else OnHitByTrain?.Invoke();
    }

    /// <summary>The shield is spent getting the runner past the obstacle: round, under, over or through.</summary>
    public void HandleShieldDisplace(Collider collider)
    {
        AbsorbWithShield();
        var y = Transform.Position.Y;
        switch (CollisionRules.ChooseShieldDisplacement(collider.Tag, collider.Bounds, y, jumpHeightNormal))
        {
            case ShieldDisplacement.MoveToRevivePosition:
                MoveCharacterToRevivePosition(false);
                break;
            case ShieldDisplacement.Roll:
                Roll();
                break;
            case ShieldDisplacement.Jump:
                StartJump();
                break;
            case ShieldDisplacement.RemoveObstacle:
                var maxZ = Transform.Position.Z + (game?.currentSpeed ?? 0f);
                var piece = collider.GetComponentInParent<TrackPiece>();
                if (piece != null) piece.DeactiveObstacles(collider.GameObject, maxZ);
                else collider.GameObject.SetActive(false); // an obstacle outside any piece has nowhere to be parked
                break;
        }
    }

    // ---- stumbles --------------------------------------------------------------------------

    public void HandleStumble(StumbleType type, StumbleHorizontalHit horizontal, StumbleVerticalHit vertical, string colliderName)
    {
        if (game is { IsInFlypackMode: true }) return;
        // Raised before the flag changes: listeners see whether this is a second stumble.
        OnStumble?.Invoke(type, horizontal, vertical, colliderName);
        isStumbling = true;
        _stumbledAt = Time.time;
        // The decay runs on the model, so lane changes (which cancel the runner's own routines)
        // cannot leave the runner stumbling for ever.
        var host = (Behaviour?)characterModel ?? this;
        if (_stumbleDecays?.Owner != host)
            _stumbleDecays = new RoutinePool<StumbleDecay>(host, () => new StumbleDecay(this), "StumbleDecay", capacity: 2);
        _stumbleDecays.Start(_stumbleDecays.Take().Begin());
    }

    // Stumble decays run on routines and bodies used again, on the model (or the runner without one).
    private RoutinePool<StumbleDecay>? _stumbleDecays;

    /// <summary>Waits the stumble decay time, then ends the stumble.</summary>
    private sealed class StumbleDecay(Character runner) : System.Collections.IEnumerator
    {
        private int _state;
        private Wait? _wait;
        private float _waitSeconds;

        public StumbleDecay Begin()
        {
            _state = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    var seconds = runner.stumbleDecayTime;
                    if (_wait == null || _waitSeconds != seconds)
                    {
                        _wait = Wait.Seconds(seconds);
                        _waitSeconds = seconds;
                    }
                    Current = _wait;
                    return true;
                case 1:
                    _state = 2;
                    Current = null;
                    runner.StopStumble();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void StopStumble()
    {
        isStumbling = false;
        OnStopStumble?.Invoke();
    }

    // ---- tubes and underpasses -------------------------------------------------------------

    private void EnterVolume(Collider collider)
    {
        if (collider.GameObject.Tag == "Underpass") underpassColliders.Add(collider);
        else tubeColliders.Add(collider);
        isInsideUnderpass = underpassColliders.Count > 0;
        isInsideTube = tubeColliders.Count > 0;
        tubeMaxY = collider.Bounds.Max.Y - 3f;
    }

    private void ExitVolume(Collider collider)
    {
        underpassColliders.Remove(collider);
        tubeColliders.Remove(collider);
        isInsideUnderpass = underpassColliders.Count > 0;
        isInsideTube = tubeColliders.Count > 0;
    }
}
