/*
 * Checks that counts are worded with the right singular or plural and with grouped thousands,
 * first in Counts itself, then in the title's last-run line and in a live HUD. Counts.Of returns a
 * string, while Counts.Write fills the caller's span and returns the length, and both must give
 * the same text.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.GameTests.Text;

/// <summary>Counts read as words do, in the HUD, on the title and in the log.</summary>
public sealed class CountsTests
{
    /// <summary>
    /// The sign does not matter to the wording, so -1 takes the singular, while 0 takes the plural.
    /// A null plural means the singular with "s" added.
    /// </summary>
    [Theory]
    [InlineData(0, "coin", null, "0 coins")]
    [InlineData(1, "coin", null, "1 coin")]
    [InlineData(2, "coin", null, "2 coins")]
    [InlineData(-1, "point", null, "-1 point")]
    [InlineData(12345, "point", null, "12,345 points")]
    [InlineData(1000000, "coin", null, "1,000,000 coins")]
    [InlineData(1, "box", "boxes", "1 box")]
    [InlineData(3, "box", "boxes", "3 boxes")]
    public void A_count_takes_the_singular_for_one_only(long n, string singular, string? plural, string expected)
    {
        Assert.Equal(expected, Counts.Of(n, singular, plural));
        Span<char> written = stackalloc char[32]; // the HUD's way: the same text, written without a string
        Assert.Equal(expected, new string(written[..Counts.Write(n, singular, plural, written)]));
        // A span of exactly the needed length must be enough: "0 coins" fits in 7 characters, and
        // 6 gives -1.
        Span<char> exact = stackalloc char[expected.Length];
        Assert.Equal(expected.Length, Counts.Write(n, singular, plural, exact));
        Assert.Equal(-1, Counts.Write(n, singular, plural, exact[..^1])); // one short: nothing half written counts
    }

    /// <summary>
    /// Meters are rounded to a whole number, so 2.4 shows as 2 and 12345.6 as 12,346.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1, "Last run: 1 point, 1 m, 1 coin")]
    [InlineData(0, 0f, 0, "Last run: 0 points, 0 m, 0 coins")]
    [InlineData(2, 2.4f, 2, "Last run: 2 points, 2 m, 2 coins")]
    [InlineData(12345, 12345.6f, 1001, "Last run: 12,345 points, 12,346 m, 1,001 coins")]
    public void The_titles_last_run_line_counts_right(int score, float meters, int coins, string expected)
    {
        Assert.Equal(expected, Tovrin.UI.Screens.MainScreen.LastRunLine(score, meters, coins));
    }

    [Theory]
    [InlineData(0, "0 coins")]
    [InlineData(1, "1 coin")]
    [InlineData(2, "2 coins")]
    public void The_run_hud_shows_the_coins_in_words(int coins, string expected)
    {
        using var game = new GameScene();
        // The coins are set before the frame runs, so that the frame can bring the label up to
        // date.
        game.Stats.coins = coins;
        game.Frame();
        var hud = UIRoot.Of(game.Scene)!.ScreenAnchor;
        Assert.Contains(hud.Descendants<UILabel>(includeInactive: false), label => label.Text == expected);
    }
}
