/*
 * Steps a simulated video by hand and reads back its countdown number, cue state and progress
 * values. Start sets the countdown length before Advance moves the time on, and Advance returns
 * true on the step that ends the video.
 */
using Tovrin.Platform;

namespace Tovrin.GameTests.Platform;

public sealed class SimulatedVideoTests
{
    [Theory]
    [InlineData(0.0, 3, false, 0f)]
    [InlineData(0.25, 3, false, 0.0833f)]
    [InlineData(1.0, 2, false, 0.3333f)]
    [InlineData(2.999, 1, false, 0.9997f)]
    [InlineData(3.0, 0, true, 1f)]
    [InlineData(3.4, 0, true, 1f)]
    public void A_three_second_video_counts_3_2_1_then_shows_its_cue(double elapsed, int number, bool cue, float progress)
    {
        var video = new SimulatedVideo();
        video.Start(3.0);
        // A case at zero is read straight after Start; the others cover their whole time in one
        // step, so 2.999 of 3 seconds gives 0.9997.
        if (elapsed > 0) Assert.False(video.Advance(elapsed));
        Assert.True(video.IsShowing);
        Assert.Equal((number, cue), (video.Number, video.InCue));
        Assert.Equal(progress, video.CountdownProgress, 3);
        Assert.Equal(cue ? (float)((elapsed - 3.0) / SimulatedVideo.CueSeconds) : 0f, video.CueProgress, 3);
    }

    [Fact]
    public void The_video_ends_once_the_cue_is_over_and_only_once()
    {
        var video = new SimulatedVideo();
        video.Start(3.0);
        // Stops 0.01 seconds short, so the next small step is the one that reaches the end.
        Assert.False(video.Advance(3.0 + SimulatedVideo.CueSeconds - 0.01));
        Assert.True(video.Advance(0.01));
        Assert.False(video.IsShowing);
        Assert.False(video.Advance(1.0));
    }
}
