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

    /// <summary>
    /// <see cref="Of"/> written into <paramref name="into"/> without making a string (the HUD's coin count);
    /// returns the length, or -1 when it does not fit.
    /// </summary>
    public static int Write(long n, string singular, string? plural, Span<char> into)
    {
        if (!n.TryFormat(into, out var length, "#,0", CultureInfo.InvariantCulture) || length >= into.Length) return -1;
        into[length++] = ' ';
        var one = n == 1 || n == -1;
        var noun = one ? singular : plural ?? singular;
        var extra = !one && plural == null ? 1 : 0;
        if (length + noun.Length + extra > into.Length) return -1;
        noun.CopyTo(into[length..]);
        length += noun.Length;
        if (extra == 1) into[length++] = 's';
        return length;
    }
}
