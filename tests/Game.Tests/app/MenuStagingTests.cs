using Tovrin.Tracks;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.UI;

namespace Tovrin.GameTests.App;

/// <summary>What the title shows after a run: its own backdrop and the runner, nothing left of the run.</summary>
public sealed class MenuStagingTests
{
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Shapes drawn on the title (in view, not parked out of sight) that are neither the backdrop, the runner
    /// nor the world's surroundings (floor, mountains); the surroundings' lead-in track must be hidden there.
    /// </summary>
    private static List<string> Leftovers(GameScene run)
    {
        var backdrop = run.Scene.Instance<MenuBackdrop>()!.Transform;
        var runner = run.Runner.Transform;
        var surroundings = run.Scene.Instance<Surroundings>();
        var camera = Camera.Main!;
        var eye = camera.Transform.Position;
        var leftovers = new List<string>();
        foreach (var r in run.Scene.ActiveBehaviours<MeshRenderer>())
        {
            if (Under(r.Transform, backdrop) || Under(r.Transform, runner)) continue;
            if (surroundings != null && Under(r.Transform, surroundings.Transform)
                && !(surroundings.leadIn is { } leadIn && Under(r.Transform, leadIn.Transform))) continue;
            var b = r.Bounds;
            if (b.Max.Y < -500f) continue; // parked far below the world
            if (b.Max.Z < eye.Z || b.Min.Z > eye.Z + camera.FarClip) continue; // the title camera looks along +z
            leftovers.Add($"{r.GameObject.Name} at {b.Center}");
        }
        return leftovers;
    }

    [Theory]
    [InlineData(false, false)]  // the generated track, the run ended by a crash
    [InlineData(false, true)]   // the generated track, the player left for the menu
    [InlineData(true, false)]   // flat ground
    public void After_a_run_the_title_shows_only_its_backdrop_and_no_trail_coins_are_out(bool flatTrack, bool leave)
    {
        using var run = new GameScene(flatTrack: flatTrack, options: new Tovrin.App.GameOptions { Invincible = true },
            profile: p => p.tutorialCompleted = true);
        run.RunFor(8f);
        var trail = InAirCoinsManager.Instance!;
        trail.Reseed(3);
        trail.Spawn(run.Runner.z + 200f, 600f, 80f);
        run.Tick(5);
        Assert.NotEmpty(trail.coins);
        if (leave) run.Game.StartTopMenu();
        else
        {
            run.Runner.lastHitTag = "HitBarrier";
            run.Runner.NotifyCriticalHit();
            run.RunUntil(() => run.Game.IsInTopMenu.Value, 10f);
        }
        run.Tick(2);

        Assert.Empty(trail.coins);
        Assert.Equal(0, CoinPool.Instance!.NumberOfActiveCoins);
        Assert.Empty(Leftovers(run));
    }
}
