using System.Globalization;

namespace Tovrin.UI.Screens;

/// <summary>How the HUD writes its numbers.</summary>
public static class HudText
{
    /// <summary>Room for any text written by the span writers below.</summary>
    public const int BufferLength = 32;

    /// <summary>The score padded with zeros to six digits ("000042"); longer scores are written in full.</summary>
    public static string Score(int score)
    {
        Span<char> buffer = stackalloc char[BufferLength];
        return new string(buffer[..WriteScore(score, buffer)]);
    }

    /// <summary><see cref="Score"/> written into <paramref name="into"/> (at least <see cref="BufferLength"/> long); returns its length.</summary>
    public static int WriteScore(int score, Span<char> into)
    {
        Math.Max(score, 0).TryFormat(into, out var length, default, CultureInfo.InvariantCulture);
        if (length >= 6) return length;
        var pad = 6 - length;
        into[..length].CopyTo(into[pad..]);
        into[..pad].Fill('0');
        return 6;
    }

    /// <summary>The score multiplier as the badge shows it ("x3").</summary>
    public static string Multiplier(int multiplier)
    {
        Span<char> buffer = stackalloc char[BufferLength];
        return new string(buffer[..WriteMultiplier(multiplier, buffer)]);
    }

    /// <summary><see cref="Multiplier"/> written into <paramref name="into"/>; returns its length.</summary>
    public static int WriteMultiplier(int multiplier, Span<char> into)
    {
        into[0] = 'x';
        multiplier.TryFormat(into[1..], out var length, default, CultureInfo.InvariantCulture);
        return length + 1;
    }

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
