using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Audio;

public sealed class TrainSoundTests
{
    [Fact]
    public void Every_train_has_a_roar_of_its_own_that_pauses_and_resumes_with_the_game()
    {
        using var run = new GameScene(flatTrack: false);
        var trains = run.Scene.FindObjectsOfType<MovingTrain>(includeInactive: true);
        Assert.True(trains.Count > 1, "the track has no moving trains to hear");
        // Trains are copied from piece templates; a copy must not share its template's source.
        Assert.Equal(trains.Count, trains.Select(t => t.sound).Distinct().Count());

        var train = trains[0];
        TrackObject.On(train.GameObject).Activate(); // as its piece is laid
        var source = train.sound!;
        Assert.Equal(SoundNames.TrainPass, source.Clip!.Name);
        Assert.InRange(source.Volume, 0.1f, 0.5f);
        Assert.InRange(source.DistanceScale, 0f, 1f);

        run.Game.TriggerPause(true, false);
        Assert.True(source.IsPaused);
        run.Game.TriggerPause(false, false);
        Assert.True(source.IsPlaying);

        TrackObject.On(train.GameObject).Deactivate(); // its piece is taken out
        Assert.False(source.IsPlaying);
    }
}
