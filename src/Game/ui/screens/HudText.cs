using System.Globalization;

namespace Tovrin.UI.Screens;

/// <summary>How the HUD writes its numbers.</summary>
public static class HudText
{
    /// <summary>The score padded with zeros to six digits ("000042"); longer scores are written in full.</summary>
    public static string Score(int score)
    {
        var digits = Math.Max(score, 0).ToString(CultureInfo.InvariantCulture);
        return digits.Length >= 6 ? digits : new string('0', 6 - digits.Length) + digits;
    }

    /// <summary>The score multiplier as the badge shows it ("x3").</summary>
    public static string Multiplier(int multiplier) => "x" + multiplier.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number after the "x" of a multiplier label; 0 when it does not read as one.</summary>
    public static int ParseMultiplier(string? label) =>
        label is { Length: > 1 } && label[0] == 'x'
        && int.TryParse(label.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Minutes and seconds left ("03:00"); nothing left reads "00:00".</summary>
    public static string MinutesSeconds(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var totalSeconds = (int)Math.Ceiling(left.TotalSeconds - 1e-9);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", totalSeconds / 60, totalSeconds % 60);
    }
}
