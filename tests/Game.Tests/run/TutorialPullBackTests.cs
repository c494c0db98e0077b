using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Run;

/// <summary>A crash on the tutorial track: the runner is pulled back to the last checkpoint and runs on.</summary>
public sealed class TutorialPullBackTests
{
    [Theory]
    [InlineData("HitTrain", 0)]
    [InlineData("FallSide", 0)]
    [InlineData("HitReal", 2)]    // a multiplier of three
    public void After_a_pull_back_the_runner_is_alive_in_the_report_and_the_score_keeps_to_the_metres(string tag, int completedSets)
    {
        using var run = new GameScene(profile: p => p.InitCurrentTaskSet(completedSets, 3, true));
        var multiplier = completedSets + 1;
        Assert.Equal(multiplier, run.Stats.ScoreMultiplier);
        run.Scene.Instance<FlatTrack>()!.IsRunningOnTutorialTrack = true;
        run.RunFor(3f);
        run.Runner.lastHitTag = tag;
        run.Runner.NotifyCriticalHit();
        Assert.True(run.Game.goingBackToCheckpoint);
        run.RunUntil(() => !run.Game.goingBackToCheckpoint, 5f);
        run.RunFor(1f);

        Assert.False(run.Game.isDead);
        var report = run.Host.BuildReport();
        Assert.Null(report["deathType"]);
        var meters = run.Stats.meters;
        Assert.InRange(meters, 10f, 20f); // a second's run from the start
        Assert.InRange(run.Stats.score, (meters - 1) * multiplier, meters * multiplier);
    }
}
