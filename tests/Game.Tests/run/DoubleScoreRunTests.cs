using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Run;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Run;

/// <summary>The double-score pickup in a run, with the power-up effects the game has today.</summary>
public sealed class DoubleScoreRunTests
{
    [Fact]
    public void A_double_score_pickup_doubles_the_distance_score_until_its_time_is_up()
    {
        using var run = new GameScene();
        run.RunFor(1f);
        var o = new GameObject("doubleScore");
        o.AddComponent<TrackObject>();
        var pickup = o.AddComponent<DoubleScoreMultiplierPickup>();
        pickup.meshRenderer = o.AddComponent<MeshRenderer>();
        o.GetComponent<TrackObject>()!.Activate();
        pickup.NotifyPickup(null);
        run.Frame(); // the power-up starts (and its pickup scores) in the frame it is taken

        (float meters, int score) Now() => (run.Stats.meters, run.Stats.score);
        var before = Now();
        run.RunFor(2f);
        var doubled = Now();
        Assert.Equal(2 * (int)(doubled.meters - before.meters), doubled.score - before.score);

        run.RunFor(run.Stats.Profile.PowerupDuration(PropType.doubleMultiplier));
        Assert.False(run.Stats.IsDoubleScoreRunning);
        var after = Now();
        run.RunFor(1f);
        Assert.Equal((int)(run.Stats.meters - after.meters), run.Stats.score - after.score);
    }
}
