/*
 * Pins down how numbers become text on the HUD and how the coin count-up runs. Almost everything
 * here is a pure function called with a table of inputs, so no scene or fixture is needed. The
 * last test is the exception: it writes to one label repeatedly, because what matters there is
 * whether the text object is replaced.
 */
using Tovrin.Engine.UI;
using Tovrin.UI;
using Tovrin.UI.Screens;

namespace Tovrin.GameTests.UI;

public sealed class HudNumbersTests
{
    [Theory]
    [InlineData(0, "000000")]
    [InlineData(7, "000007")]
    [InlineData(42, "000042")]
    [InlineData(99999, "099999")]
    [InlineData(100000, "100000")]
    [InlineData(1234567, "1234567")]
    public void The_score_is_padded_to_six_digits(int score, string shown) => Assert.Equal(shown, HudText.Score(score));

    [Theory]
    [InlineData(1, "x1")]
    [InlineData(30, "x30")]
    [InlineData(0, "x0")]
    public void The_multiplier_reads_back_as_written(int multiplier, string shown)
    {
        Assert.Equal(shown, HudText.Multiplier(multiplier));
        Assert.Equal(multiplier, HudText.ParseMultiplier(HudText.Multiplier(multiplier)));
    }

    /// <summary>
    /// Only an x followed by digits counts. A missing x, a sign, letters or null give 0 and do not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("x5", 5)]
    [InlineData("x30", 30)]
    [InlineData("x", 0)]
    [InlineData("5", 0)]
    [InlineData("x-1", 0)]
    [InlineData("xab", 0)]
    [InlineData(null, 0)]
    public void A_multiplier_label_reads_back_or_falls_back_to_zero(string? label, int value) =>
        Assert.Equal(value, HudText.ParseMultiplier(label));

    /// <summary>
    /// Part seconds round up, so 179.2 reads as 180 seconds or 03:00, and 00:00 appears only once
    /// the time has run out.
    /// </summary>
    [Theory]
    [InlineData(180.0, "03:00")]
    [InlineData(179.2, "03:00")]
    [InlineData(61.0, "01:01")]
    [InlineData(0.4, "00:01")]
    [InlineData(0.0, "00:00")]
    [InlineData(-5.0, "00:00")]
    public void Time_left_reads_as_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, HudText.MinutesSeconds(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The time grows evenly from 0.3 to 3 seconds over the first 200 coins and is held at both
    /// ends: 100 coins give 0.3 + 2.7 / 2 = 1.65.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(100, 1.65f)]
    [InlineData(200, 3f)]
    [InlineData(500, 3f)]
    [InlineData(-3, 0.3f)]
    public void The_count_up_lasts_longer_for_more_coins(int coins, float seconds) =>
        Assert.Equal(seconds, CountUp.Duration(coins), 4);

    /// <summary>
    /// The fraction is held between 0 and 1 and then eased as f·f·(3 - 2f), so 0.25 becomes 0.0625
    /// · 2.5 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.0, 0)]
    [InlineData(0, 100, 0.5, 50)]
    [InlineData(0, 100, 1.0, 100)]
    [InlineData(0, 100, 1.7, 100)]
    [InlineData(0, 100, -0.2, 0)]
    [InlineData(1000, 1200, 0.25, 1031)] // 1000 + 200·0.15625 = 1031.25
    [InlineData(0, 5, 0.5, 2)]           // 2.5 rounds to even
    [InlineData(0, 7, 0.5, 4)]           // 3.5 rounds to even
    public void The_count_up_follows_a_smooth_step_rounded_half_to_even(int from, int to, double f, int shown) =>
        Assert.Equal(shown, CountUp.Shown(from, to, f));

    [Theory]
    [InlineData(0L, "", "0")]
    [InlineData(12345L, "", "12,345")]
    [InlineData(-1500L, "", "-1,500")]
    [InlineData(9_876_543_210L, "Best ", "Best 9,876,543,210")]
    public void A_count_set_from_characters_reads_as_the_number_and_makes_no_new_text_when_it_stays(long n, string prefix, string shown)
    {
        var label = new UILabel("Count", "old", 20f);
        UIStyle.SetNumber(label, n, prefix);
        var text = label.Text;
        Assert.Equal(shown, text);
        Assert.Equal(prefix + UIStyle.Number(n), text);
        UIStyle.SetNumber(label, n, prefix);
        // Compares references, not contents: an equal but newly made string would fail here.
        Assert.Same(text, label.Text); // the same count again changes nothing
        UIStyle.SetNumber(label, n + 1, prefix);
        Assert.Equal(prefix + UIStyle.Number(n + 1), label.Text);
    }
}
