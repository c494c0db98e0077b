/*
 * Builds two game scenes side by side and checks that what is raised in one stays there. The
 * second scene is driven through start, crash and return to the menu while counters and a
 * RunHistory in the first must stay at zero; a stair event gets the same check through the running
 * state. The last test clears a scene and expects the listeners added before to stay silent.
 * Counters see only what is raised after they subscribe, so they are attached before a run starts.
 */
using Tovrin.App.Autoplay;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Run;

/// <summary>Run and track notifications belong to one scene: another scene's run never reaches its listeners.</summary>
public sealed class RunEventsTests
{
    /// <summary>
    /// Adds one to a field for each notification of the RunEvents it is given, so a doubled event
    /// shows as 2 and a lost one as 0.
    /// </summary>
    private sealed class Heard
    {
        public int Started, Ended, Menu, Over, Offers;

        public Heard(RunEvents events)
        {
            events.GameStarted += () => Started++;
            events.GameEnded += () => Ended++;
            events.MenuScreenShown += () => Menu++;
            events.GameOver += () => Over++;
            events.SaveMeOfferRequested += () => Offers++;
        }

        /// <summary>
        /// The counters only go up, so a zero sum proves that none of the five was raised.
        /// </summary>
        public int Total => Started + Ended + Menu + Over + Offers;
    }

    [Fact]
    public void A_run_in_one_scene_is_not_heard_by_the_listeners_of_another()
    {
        using var first = GameScene.InOwnHost(startRun: false);
        var firstHeard = new Heard(first.Game.Events);
        var firstHistory = first.Scene.Instance<RunHistory>()!;

        using var second = GameScene.InOwnHost(startRun: false);
        var secondHeard = new Heard(second.Game.Events);
        second.Game.StartNewRun();
        // The crash is sent only after the running state is reached, since it has to end a run
        // that is under way.
        second.RunUntil(() => second.Game.CharacterState == second.Game.running, 5f);
        second.Runner.lastHitTag = "HitBarrier";
        second.Runner.NotifyCriticalHit();
        second.RunUntil(() => second.Game.IsInTopMenu.Value, 10f);
        second.Frame();

        Assert.Equal((1, 1, 1, 1, 1), (secondHeard.Started, secondHeard.Ended, secondHeard.Menu, secondHeard.Over, secondHeard.Offers));
        Assert.Equal(0, firstHeard.Total);
        Assert.Equal(0, firstHistory.RunsStarted);
        Assert.Equal(1, second.Scene.Instance<RunHistory>()!.RunsStarted);
    }

    [Fact]
    public void A_stair_of_one_scene_does_not_move_the_runner_of_another()
    {
        using var first = GameScene.InOwnHost();
        using var second = GameScene.InOwnHost();
        var stair = new GameObject("stair", second.Scene).AddComponent<Tunnel>();
        stair.type = Tunnel.TunnelType.Upstair;
        stair.tunnelLength = 40f;

        // Both games are running here, so an event shared between scenes would set inStair in the
        // first one too.
        TrackEvents.Of(second.Scene).RaiseStairEntered(stair);

        Assert.True(second.Game.running.inStair);
        Assert.False(first.Game.running.inStair);
    }

    [Fact]
    public void Listeners_go_with_their_scene()
    {
        var scene = new Scene("first");
        var heard = 0;
        RunEvents.Of(scene).GameStarted += () => heard++;
        var stairs = 0;
        TrackEvents.Of(scene).StairEntered += _ => stairs++;

        scene.Clear(); // a scene change: the next scene starts with no listeners

        // The events are fetched again through Of after the clear, so the check also covers a
        // lookup that would hand back the old listeners.
        RunEvents.Of(scene).RaiseGameStarted();
        TrackEvents.Of(scene).RaiseStairEntered(new GameObject("stair", scene).AddComponent<Tunnel>());
        Assert.Equal((0, 0), (heard, stairs));
    }
}
