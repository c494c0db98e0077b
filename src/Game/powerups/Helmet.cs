using System.Collections;
using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;
using Tovrin.Runner;
using static Tovrin.Powerups.Helmets;

namespace Tovrin.Powerups;

/// <summary>
/// The hoverboard: fired from the inventory during a run, it rides for its duration and takes one
/// crash in place of the run. A crash destroys it (crash particles, the obstacles ahead cleared, a
/// hop) and starts the cool-down; a board that runs out can be replaced at once. Its ability sets come
/// from the board selector and the themes the player has equipped, and are undone whenever the board
/// ends, however it ends.
/// </summary>
public sealed partial class Helmet : CharacterAttachment
{
    public static Helmet? Instance => Scene.Current?.Instance<Helmet>();

    public event Action? OnEndHelmet, OnJump, OnRun, OnSpeedEnd, OnSpeedStart;
    public event Action<GameObject, HelmAbility[]>? OnSwitchToHelmet;

    /// <summary>Distance counted after a crash (no further effect).</summary>
    public float cooldownDistance = 50f;
    /// <summary>Distance after a crash during which the crash particles stay visible.</summary>
    public float slowMotionDistance = 90f;
    /// <summary>Pause after a crash before the track is cleared; also lengthens the cool-down.</summary>
    public float WaitForParticlesDelay;
    /// <summary>Distance ahead of the runner cleared of obstacles after a crash.</summary>
    public float RemoveObstaclesDistance = 250f;
    /// <summary>Height of the hop after a crash.</summary>
    public float crashHopHeight = 10f;

    public bool isActive;
    public bool isInCooldown;
    public bool isAllowed = true;
    public ActiveProp? Powerup;
    public ParticleEffect? crashParticles, startParticles;

    /// <summary>The runner model's board bone, where the board model is made.</summary>
    public Transform? helmetRoot;
    /// <summary>The model of the board now up.</summary>
    public GameObject? helm;

    private bool isJumper, isLowrider, isHighSpeedHelm, isSpeedHelm, isDoubleJump, isGlider, isTeleporter, isVanity;
    public bool IsJumper => isJumper;
    public bool IsLowrider => isLowrider;
    public bool IsHighSpeedHelm => isHighSpeedHelm;
    public bool IsSpeedHelm => isSpeedHelm;
    public bool IsDoubleJump => isDoubleJump;
    public bool IsGlider => isGlider;
    public bool IsTeleporter => isTeleporter;
    public bool IsVanity => isVanity;

    /// <summary>The abilities of the board now up (empty when none is).</summary>
    public HelmAbility[] Abilities { get; private set; } = Array.Empty<HelmAbility>();
    /// <summary>The board now up, or the last one.</summary>
    public HelmType RiddenBoard { get; private set; } = HelmType.notset;

    private HelmetManager Manager => HelmetManager.Instance;

    protected override void Awake()
    {
        crashParticles = PowerupEffectHooks.Child(this, "BoardCrashEffect");
        startParticles = PowerupEffectHooks.Child(this, "BoardStartEffect");
    }

    protected override void Start() => EnsureRoot();

    private Transform EnsureRoot()
    {
        if (helmetRoot is { GameObject.IsDestroyed: false }) return helmetRoot;
        var model = Character.Instance?.characterModel?.Transform ?? Transform;
        var existing = model.Find("HelmetRoot");
        if (existing == null)
        {
            var o = new GameObject("HelmetRoot", model.GameObject.Scene);
            o.Transform.SetParent(model, false);
            // A little above the ground, so the deck rides over the rails and sleepers.
            o.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.8f, 0f);
            existing = o.Transform;
        }
        helmetRoot = existing;
        return existing;
    }

    /// <summary>A board can be fired now: one is left in the inventory and none is up or cooling down.</summary>
    public bool CanFire => !isActive && isAllowed && !isInCooldown && Manager.BoardsOwned > 0
                           && Game.Instance is { } game && game.CharacterState is Running && !game.isDead;

    /// <summary>The HUD's board button and the double tap: starts a board when <see cref="CanFire"/>; false when nothing happened.</summary>
    public bool TryFire()
    {
        if (!CanFire) return false;
        Game.Instance!.attachment.Add(this);
        return true;
    }

    public override IEnumerator Run()
    {
        if (!isAllowed || isInCooldown || Manager.BoardsOwned <= 0) yield break;
        var game = Game.Instance;
        var runner = Character.Instance;
        var stats = GameStats.Instance;

        PlayerInfo.Instance.UseUpgrade(HelmetManager.InventoryName);
        TasksManager.Instance.PlayerDidThis(TaskTarget.Helmet, 1);
        Powerup = stats.RegisterPowerup(PropType.helmet);
        stats.boardsUsed++;
        paused = false;
        runner?.StopStumble();
        isActive = true;
        var root = EnsureRoot();
        root.GameObject.SetActive(true);
        RiddenBoard = Manager.CurrentlyEquippedHelmet();
        var selection = HelmetSelector.Find(RiddenBoard);
        helm = selection != null ? BoardModel.Create(root, selection) : null;
        Abilities = SetupAbilitys(selection);
        if (helm != null) OnSwitchToHelmet?.Invoke(helm, Abilities);
        SoundManager.Instance?.PlaySound(SoundNames.BoardStart);
        startParticles?.Play();
        stop = StopFlag.None;

        while (Powerup.timeLeft > 0f && stop == StopFlag.None)
        {
            yield return null;
            if (stop == StopFlag.None) stats.AddPowerupSeconds("board", Time.deltaTime);
        }

        isActive = false;
        isInCooldown = true;
        OnEndHelmet?.Invoke();
        // However the board ends, what it switched on goes with it.
        ResetAbilitys();

        if (stop == StopFlag.None)
        {
            TasksManager.Instance.PlayerDidThis(TaskTarget.HelmetExpire, 1);
            SoundManager.Instance?.PlaySound(SoundNames.BoardPowerdown);
            if (runner is { } r && (r.isJumping || r.isFalling)) OnJump?.Invoke(); else OnRun?.Invoke();
        }
        if (stop != StopFlag.Stop)
        {
            DestroyModel();
            isActive = false;
            isInCooldown = false;
            isAllowed = true;
            yield break;
        }

        // The crash: the board breaks, the way ahead is cleared and the runner hops on.
        stats.boardCrashes++;
        crashParticles?.Play();
        SoundManager.Instance?.PlaySound(SoundNames.BoardCrash);
        OnJump?.Invoke();
        DestroyModel();
        for (var waited = 0f; waited < WaitForParticlesDelay; waited += Time.deltaTime) yield return null;
        var normalized = game?.NormalizedGameSpeed ?? 1f;
        if (game != null && runner != null)
        {
            game.track.LayEmptyPieces(runner.z, RemoveObstaclesDistance * normalized);
            runner.isJumping = true;
            runner.isFalling = false;
            runner.verticalSpeed = runner.CalculateJumpVerticalSpeed(crashHopHeight);
        }
        var slowMotion = slowMotionDistance * normalized;
        var cooldown = cooldownDistance * normalized;
        while (slowMotion > 0f && stop != StopFlag.StopSilently)
        {
            yield return null;
            var step = (game?.currentLevelSpeed ?? 0f) * Time.deltaTime;
            slowMotion -= step;
            cooldown -= step;
        }
        crashParticles?.Stop();
    }

    /// <summary>Applies the sets that count for the board and returns their abilities.</summary>
    private HelmAbility[] SetupAbilitys(HelmetSelection? selection)
    {
        var sets = selection?.customSets;
        if (sets == null || sets.Length == 0) return Array.Empty<HelmAbility>();
        var applying = ApplyingSets(sets, i => Manager.IsCustomSetEquippedForHelm(selection!.helmType, i));
        var list = new List<HelmAbility>();
        foreach (var i in applying)
        {
            var set = sets[i];
            list.Add(set.ability);
            if (helm != null) BoardModel.AddModule(helm.Transform, selection!, set);
            ApplyAbility(set.ability);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The indices of the sets that apply: set 0 unless an equipped theme's set says the board's own set
    /// goes (its <c>useDefaultmodel</c> is off), set 1 with the first theme equipped, set 2 with the
    /// second; a lone set always applies.
    /// </summary>
    public static IReadOnlyList<int> ApplyingSets(IReadOnlyList<HelmetSelection.CustomSet> sets, Func<int, bool> themeEquipped)
    {
        var result = new List<int>();
        if (sets.Count == 0) return result;
        var first = themeEquipped(0);
        var second = themeEquipped(1);
        var useDefault = sets.Count == 1
            || !((first && sets.Count > 1 && !sets[1].useDefaultmodel) || (second && sets.Count > 2 && !sets[2].useDefaultmodel));
        if (useDefault) result.Add(0);
        if (sets.Count > 1 && first) result.Add(1);
        if (sets.Count > 2 && second) result.Add(2);
        return result;
    }

    private void ApplyAbility(HelmAbility ability)
    {
        switch (ability)
        {
            case HelmAbility.Jumper:
                isJumper = true;
                LongMagnet.Instance?.Activate();
                break;
            case HelmAbility.Lowrider:
                isLowrider = true;
                Character.Instance?.squeezeCollider.Add(this);
                break;
            case HelmAbility.HighSpeed:
                isHighSpeedHelm = true;
                OnSpeedStart?.Invoke();
                Game.Instance?.ActivateHighSpeed(Game.HighSpeedHelmMode);
                break;
            case HelmAbility.Speed:
                isSpeedHelm = true;
                OnSpeedStart?.Invoke();
                Game.Instance?.ActivateHighSpeed(Game.SpeedHelmMode);
                break;
            case HelmAbility.DoubleJump: isDoubleJump = true; break;
            case HelmAbility.Glider:
                isGlider = true;
                LongMagnet.Instance?.Activate();
                break;
            case HelmAbility.Teleport: isTeleporter = true; break;
            case HelmAbility.Vanity: isVanity = true; break;
        }
    }

    /// <summary>Undoes what the board's abilities switched on: the long magnet, the squeezed runner, the speed curve.</summary>
    public void ResetAbilitys()
    {
        if ((isJumper || isGlider) && !LongMagnet.ShouldBeActive) LongMagnet.Instance?.Deactivate();
        if (isLowrider) Character.Instance?.squeezeCollider.Remove(this);
        if (isHighSpeedHelm || isSpeedHelm)
        {
            OnSpeedEnd?.Invoke();
            Game.Instance?.DeactivateHighSpeed();
        }
        isJumper = isLowrider = isHighSpeedHelm = isSpeedHelm = isDoubleJump = isGlider = isTeleporter = isVanity = false;
        Abilities = Array.Empty<HelmAbility>();
    }

    private void DestroyModel()
    {
        if (helm != null && !helm.IsDestroyed) GameObject.Destroy(helm);
        helm = null;
    }

    public override void Pause()
    {
        base.Pause();
        helmetRoot?.GameObject.SetActive(false);
        // Only the fastest board gives up its speed while the jetpack flies.
        if (isActive && RiddenBoard == HelmType.boltrunner && (isHighSpeedHelm || isSpeedHelm)) Game.Instance?.DeactivateHighSpeed();
    }

    public override void Resume()
    {
        base.Resume();
        helmetRoot?.GameObject.SetActive(true);
        if (!isActive) return;
        if (isHighSpeedHelm) Game.Instance?.ActivateHighSpeed(Game.HighSpeedHelmMode);
        if (isSpeedHelm) Game.Instance?.ActivateHighSpeed(Game.SpeedHelmMode);
    }

    public override void Reset()
    {
        ResetAbilitys();
        DestroyModel();
        isActive = false;
        helmetRoot?.GameObject.SetActive(true);
        Time.timeScale = 1f;
        crashParticles?.Stop();
    }

    /// <summary>Back to no board, not cooling down and allowed (menu, end of a cool-down).</summary>
    public void ResetToIdle()
    {
        if (isActive) ResetAbilitys();
        isActive = false;
        isInCooldown = false;
        isAllowed = true;
    }

    public override bool ShouldPauseInFlypack => true;
}
