using System.Numerics;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;

namespace Tovrin.Pickups;

/// <summary>
/// A coin: pooled, placed by emitters, and credited to the run when taken. Its first child is the
/// pivot that spins and that magnets pull; activation puts the pivot and the glow back in place.
/// </summary>
public sealed class Coin : IPickup
{
    public Character? character;
    public GameStats? gameStats;
    /// <summary>The part that moves and turns (the first child).</summary>
    public Transform? pivot;
    public Vector3 initialPivotPosition;
    public Vector3 initialGlowPosition;
    public MeshRenderer? glowRender;
    /// <summary>Already switched to the opaque materials.</summary>
    public bool hasChanged;
    /// <summary>The pool that last handed it out, whether it is out now, and whether that pool's near test lists it.</summary>
    internal CoinPool? pool;
    internal bool isOut, watchedFar;

    /// <summary>
    /// Bumped each time the pool hands the coin out. Whoever holds on to a coin across frames (a magnet
    /// pull) remembers the issue and credits the coin only if it is still the same issue.
    /// </summary>
    public int Issue { get; internal set; }

    public Transform PivotTransform => pivot ?? Transform;

    protected override void Awake()
    {
        base.Awake();
        character = Character.Instance;
        gameStats = GameStats.Instance;
        if (pivot == null && Transform.ChildCount > 0) pivot = Transform.GetChild(0);
        if (pivot != null) initialPivotPosition = pivot.LocalPosition;
        if (glow != null) initialGlowPosition = glow.Transform.LocalPosition;
        if (glowRender == null && glow != null) glowRender = glow.GetComponentInChildren<MeshRenderer>(true);
    }

    // Kept for switching the coin's parts back on, so an activation allocates nothing.
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Collider> _colliders = new();

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Room for the copy's own parts now (coins are copied ahead), not at its first activation.
        GameObject.GetComponentsInChildren(_renderers, true);
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_colliders, true);
        _colliders.Clear();
    }

    public override void OnActivate()
    {
        base.OnActivate();
        // A hidden top-level line may have switched off every renderer and collider below the coin.
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, true);
        foreach (var r in _renderers)
            if (glow == null || !r.Transform.IsChildOf(glow.Transform)) r.Enabled = true;
        _renderers.Clear();
        _colliders.Clear();
        GameObject.GetComponentsInChildren(_colliders, true);
        foreach (var c in _colliders) c.Enabled = true;
        _colliders.Clear();
        if (pivot != null) pivot.LocalPosition = initialPivotPosition;
        if (glow != null) glow.Transform.LocalPosition = initialGlowPosition;
    }

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        CoinMaterials.Apply(this, opaque: false);
        hasChanged = false;
        if (isOut) pool?.WatchFar(this); // still out (taken out and laid again): near it switches back
    }

    /// <summary>Switches to the opaque look once the coin comes near.</summary>
    public void ChangeMats()
    {
        if (hasChanged) return;
        CoinMaterials.Apply(this, opaque: true);
        hasChanged = true;
    }

    public override void NotifyPickup(PickupParticles? particles)
    {
        if (!canPickup) return;
        var stats = gameStats ?? GameStats.Instance;
        var runner = character ?? Character.Instance;
        stats.coins += stats.Profile.HasDoubleCoins ? 2 : 1; // the double-coins upgrade, as the run read it
        if (runner != null && runner.IsAboveGround) stats.coinsInAir += 1;
        if (Game.Instance is { IsInFlypackMode: true }) stats.coinsWithFlypack += 1;
        switch (runner?.TrackIndex ?? 1)
        {
            case 0: stats.coinsCollectedOnLeftTrack += 1; break;
            case 1: stats.coinsCollectedOnCenterTrack += 1; break;
            case 2: stats.coinsCollectedOnRightTrack += 1; break;
        }
        particles?.PlayCoinEffect();
        SetVisible(false);
        canPickup = false;
    }

    /// <summary>Takes the coin only if the pool has not handed it out again since <paramref name="issue"/>.</summary>
    public bool NotifyPickupIfStill(int issue, PickupParticles? particles)
    {
        if (issue != Issue || !canPickup) return false;
        NotifyPickup(particles);
        return true;
    }
}
