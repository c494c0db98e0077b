using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Runner;
using Tovrin.Tracks;
using Tovrin.Common;

namespace Tovrin.App.Autoplay;

/// <summary>
/// What a player sees of the track ahead: obstacles and coins that are switched on, drawn, and within
/// the look-ahead, sorted into the three lanes. Nothing that has not been laid and shown is looked at.
/// </summary>
public sealed class TrackView
{
    // Sized for the busiest stretch ahead at load (some 2,000 colliders, a few hundred coins), so a player
    // looking at a crowded stretch for the first time in the middle of a run allocates nothing.
    private readonly List<Collider> _candidates = new(4096);
    private readonly List<Collider> _colliders = new(8192);
    private readonly Dictionary<GameObject, bool> _visibleRoots = new(1024);
    private int _refreshIn;

    public readonly List<SeenObstacle> Obstacles = new(1024);
    public readonly List<SeenCoin> Coins = new(2048);

    /// <summary>How many coins a power-up pickup counts as when the player picks a lane.</summary>
    public const int PickupWorthInCoins = 16;
    /// <summary>Walkable surfaces above the ground (ramps, roofs): where they start and end, and how high they reach.</summary>
    public readonly List<SeenObstacle> Surfaces = new(256);

    public float LookAhead = 420f;

    public void Update(Scene scene, float runnerZ)
    {
        if (--_refreshIn <= 0)
        {
            _refreshIn = 6;
            Refresh(scene, runnerZ);
        }
        Obstacles.Clear();
        Coins.Clear();
        Surfaces.Clear();
        foreach (var c in _candidates)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var b = c.Bounds;
            if (b.Max.Z < runnerZ - 10f || b.Min.Z > runnerZ + LookAhead || b.Max.Y < -500f) continue;
            var o = c.GameObject;
            if (o.GetComponent<Coin>() is { } coin)
            {
                if (!coin.canPickup || coin.meshRenderer is { Enabled: false }) continue;
                var lane = LaneOf(b.Center.X);
                if (lane >= 0) Coins.Add(new SeenCoin(lane, b.Center.Z, b.Center.Y));
                continue;
            }
            if (o.GetComponent<IPickup>() is { canPickup: true } pickup && pickup.meshRenderer is not { Enabled: false })
            {
                // A power-up, key or box lying on the way is worth a small detour: it counts as a handful of coins.
                var lane = LaneOf(b.Center.X);
                if (lane >= 0)
                    for (var i = 0; i < PickupWorthInCoins; i++) Coins.Add(new SeenCoin(lane, b.Center.Z, b.Center.Y));
                continue;
            }
            if (!IsVisible(o)) continue;
            var isDefault = o.Layer == Layers.Default;
            if (isDefault)
            {
                if (c.IsTrigger || b.Max.Y < 3f) continue;
                Surfaces.Add(new SeenObstacle(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, b.Min.Y, b.Max.Y, false));
                continue;
            }
            var fall = c.IsTrigger && CollisionRules.IsFallZoneName(o.Name);
            var lethal = !c.IsTrigger || fall;
            // A moving train's hit box stands where the train will meet the runner, which is where a
            // player who sees the train coming expects it: it is taken as it is.
            Obstacles.Add(new SeenObstacle(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, b.Min.Y, b.Max.Y, lethal, fall));
        }
    }

    /// <summary>An enabled renderer on the object or below it, among active objects only.</summary>
    private static bool HasEnabledRenderer(GameObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        return HasEnabledRendererBelow(o);
    }

    private static bool HasEnabledRendererBelow(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Enabled: true }) return true;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && HasEnabledRendererBelow(child)) return true;
        }
        return false;
    }

    private static int LaneOf(float x)
    {
        var lane = (int)MathF.Round((x + 20f) / 20f);
        return lane is >= 0 and < 3 && MathF.Abs(x - (-20f + 20f * lane)) < 6f ? lane : -1;
    }

    private void Refresh(Scene scene, float runnerZ)
    {
        _candidates.Clear();
        _visibleRoots.Clear();
        // The physics world finds what lies along the stretch ahead, so the rest of the track is not looked at.
        _colliders.Clear();
        const float margin = 64f;
        scene.Physics.OverlapBox(new Vector3(float.NegativeInfinity, -500f - margin, runnerZ - 10f - margin),
            new Vector3(float.PositiveInfinity, float.PositiveInfinity, runnerZ + LookAhead + 300f + margin), _colliders);
        foreach (var c in _colliders)
        {
            if (c is CharacterController || !c.IsActiveAndEnabled) continue;
            var o = c.GameObject;
            if (o.Layer == Layers.KeepOnHelmet || o.Tag == "Player") continue;
            if (o.Transform.Root.GameObject.Tag == "Player") continue;
            var b = c.Bounds;
            if (b.Max.Z < runnerZ - 10f || b.Min.Z > runnerZ + LookAhead + 300f || b.Max.Y < -500f) continue;
            _candidates.Add(c);
        }
        Scene.SortInUpdateOrder(_candidates); // the order the scene would have listed them in
        _colliders.Clear();
    }

    /// <summary>An obstacle counts once something of it is drawn (its own renderer, or one of its obstacle group).</summary>
    private bool IsVisible(GameObject o)
    {
        var root = o;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<FlagObject>() != null) { root = t.GameObject; break; }
        if (_visibleRoots.TryGetValue(root, out var known)) return known;
        var visible = HasEnabledRenderer(root);
        // Content without any renderer (invisible walls, fall zones) is still part of the world a player knows.
        if (!visible && root.GetComponentInChildren<MeshRenderer>(true) == null) visible = true;
        _visibleRoots[root] = visible;
        return visible;
    }
}
