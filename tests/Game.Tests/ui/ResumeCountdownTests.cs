/*
 * Steps the countdown that precedes a resumed run by hand, with elapsed real seconds, and checks
 * the number shown, the time left and the pulse. Begin must come first; Step then returns true on
 * the call that finishes. The count falls by 1.75 for each real second, so 3 lasts 3 / 1.75, about
 * 1.714 s.
 */
using Tovrin.UI.Screens;

namespace Tovrin.GameTests.UI;

public sealed class ResumeCountdownTests
{
    [Fact]
    public void From_three_it_shows_three_two_one_and_ends_after_about_1_71_seconds_of_real_time()
    {
        var countdown = new ResumeCountdown();
        countdown.Begin();
        var shown = new List<int>();
        var ms = 0;
        // The step that ends the countdown returns true and skips the body, so ms is one short and
        // the range check below adds 1.
        while (!countdown.Step(0.001))
        {
            ms++;
            if (shown.Count == 0 || shown[^1] != countdown.Shown) shown.Add(countdown.Shown);
            Assert.True(ms < 5000);
        }
        Assert.Equal(new[] { 3, 2, 1 }, shown);
        Assert.InRange(ms + 1, 1714, 1715);
        Assert.False(countdown.IsCounting);
    }

    /// <summary>
    /// The middle case uses 10 whole milliseconds: 1.75 · 0.010 = 0.0175, and 3 - 0.0175 = 2.9825.
    /// </summary>
    [Theory]
    [InlineData(0.0004, 3f)]    // below a millisecond: nothing is used yet
    [InlineData(0.0104, 2.9825f)] // 10 whole ms used, the 0.4 ms carried over
    [InlineData(-1.0, 3f)]      // a clock that goes backwards counts nothing
    public void Real_time_is_used_in_whole_milliseconds(double elapsed, float left)
    {
        var countdown = new ResumeCountdown();
        countdown.Begin();
        Assert.False(countdown.Step(elapsed));
        Assert.Equal(left, countdown.Seconds, 4);
    }

    [Fact]
    public void Leftover_fractions_of_a_millisecond_add_up()
    {
        var countdown = new ResumeCountdown();
        countdown.Begin();
        // No single step reaches a millisecond, so dropping the remainder between steps would
        // leave the count at 3.
        for (var i = 0; i < 10; i++) countdown.Step(0.0004);
        // 4 ms in all: 1.75 · 0.004 = 0.007 counted
        Assert.Equal(3f - 0.007f, countdown.Seconds, 4);
    }

    /// <summary>
    /// The second case counts off 0.4, leaving about 2.6, by when the scale has shrunk from 1.5 to
    /// 1.2. The check allows two decimals because whole milliseconds are used.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.5f)]
    [InlineData(0.4 / 1.75, 1.2f)]
    public void The_number_pulses_once_a_second(double elapsed, float scale)
    {
        var countdown = new ResumeCountdown();
        countdown.Begin();
        countdown.Step(elapsed);
        Assert.Equal(scale, countdown.PulseScale, 2);
    }

    [Fact]
    public void A_cancelled_countdown_does_not_resume()
    {
        var countdown = new ResumeCountdown();
        countdown.Begin();
        countdown.Cancel();
        // Five seconds would finish a running countdown, so false here is due to the cancel.
        Assert.False(countdown.Step(5.0));
    }
}
