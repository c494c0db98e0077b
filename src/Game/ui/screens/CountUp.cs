namespace Tovrin.UI.Screens;

/// <summary>
/// The game-over page's count-up of score and coins: how long it takes for the run's coins, and the
/// number shown at each point of it (a smooth step, rounded to the nearest integer, halves to even).
/// </summary>
public static class CountUp
{
    public const float ShortestSeconds = 0.3f;
    public const float LongestSeconds = 3f;
    /// <summary>This many coins (or more) take the longest count.</summary>
    public const int CoinsForLongest = 200;
    /// <summary>The pause before the numbers start to run.</summary>
    public const float LeadIn = 1.2f;
    /// <summary>How long the bottom bar takes to slide up.</summary>
    public const float FootSlideSeconds = 0.6f;

    /// <summary>Seconds the counting phase lasts for <paramref name="coins"/> run coins.</summary>
    public static float Duration(int coins)
    {
        var t = Math.Clamp(coins / (float)CoinsForLongest, 0f, 1f);
        return ShortestSeconds + (LongestSeconds - ShortestSeconds) * t;
    }

    /// <summary>a + (b − a)(3f² − 2f³), with f clamped to [0, 1].</summary>
    public static double SmoothStep(double a, double b, double f)
    {
        f = Math.Clamp(f, 0.0, 1.0);
        return a + (b - a) * (f * f * (3.0 - 2.0 * f));
    }

    /// <summary>The number shown at progress <paramref name="f"/> of a count from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static int Shown(int from, int to, double f) => (int)Math.Round(SmoothStep(from, to, f), MidpointRounding.ToEven);
}
