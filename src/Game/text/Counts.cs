using System.Globalization;

namespace Tovrin.Text;

/// <summary>
/// Counts as words read them: "1 coin", "2 coins", "0 coins", with large numbers grouped ("12,345 coins").
/// </summary>
public static class Counts
{
    /// <summary>The number, grouped in thousands.</summary>
    public static string Number(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The number and the noun, singular for exactly one; the plural is the singular with "s" unless given.</summary>
    public static string Of(long n, string singular, string? plural = null) =>
        Number(n) + " " + (n == 1 || n == -1 ? singular : plural ?? singular + "s");
}
