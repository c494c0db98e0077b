/*
 * Runs the revive offer's clock in steps of a sixtieth of a second and checks when it expires,
 * when it may be declined and how full its dial is. RunFor starts a new clock and stops early if
 * it expires; the last test covers which buttons go with a key price.
 */
using Tovrin.UI.Popups;

namespace Tovrin.GameTests.UI;

public sealed class SaveMeClockTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Frames is the one-based step on which the clock ran out, or -1 if it was still running at
    /// the end.
    /// </summary>
    private static (SaveMeClock Clock, int Frames) RunFor(float seconds)
    {
        var clock = new SaveMeClock();
        clock.Start();
        // Rounds to whole frames, so 0.99 s becomes 59 steps, just short of a second, and 1.05 s
        // becomes 63.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            if (clock.Step(Frame)) return (clock, i + 1);
        return (clock, -1);
    }

    [Fact]
    public void The_offer_runs_out_10_2_seconds_after_it_appeared()
    {
        var (_, frames) = RunFor(12f);
        Assert.InRange(frames * Frame, 10.19f, 10.22f);
        var (stillOpen, none) = RunFor(10.15f);
        Assert.Equal(-1, none);
        Assert.True(stillOpen.IsRunning);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.99f, false)]
    [InlineData(1.05f, true)]
    [InlineData(9.5f, true)]
    public void Cancel_works_only_after_the_first_second(float seconds, bool canCancel) =>
        Assert.Equal(canCancel, RunFor(seconds).Clock.CanCancel);

    /// <summary>
    /// The call adds one frame, so even the 0 s case has stepped once; the fill is compared to one
    /// decimal, which absorbs it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10.1f, 0f)]
    public void The_clock_empties_over_ten_seconds(float seconds, float fill) =>
        Assert.Equal(fill, RunFor(seconds + Frame).Clock.Fill, 1);

    [Fact]
    public void A_stopped_clock_neither_runs_out_nor_cancels()
    {
        var clock = new SaveMeClock();
        clock.Start();
        // Two seconds are enough to allow cancelling, so the refusal below comes from Stop.
        clock.Step(2f);
        clock.Stop();
        Assert.False(clock.Step(20f));
        Assert.False(clock.CanCancel);
    }

    /// <summary>
    /// At one key the video stands alone, at two both buttons show, and at three the key stands
    /// alone; a button on its own is centred.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, true, false)]
    [InlineData(3, false, true, true)]
    public void The_buttons_shown_follow_the_price_in_keys(int keys, bool video, bool key, bool centred) =>
        Assert.Equal(new SaveMeLayout(video, key, centred), SaveMeLayout.For(keys));
}
