using System.Globalization;
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.UI.Screens;

/// <summary>
/// The free gift's cool-down, shared by the main menu and the game-over page: the next time a gift is
/// free, kept across program runs as text under "NextFreeTimeStr" (round-trip form; unreadable or missing
/// text means the gift is free now).
/// </summary>
public sealed class FreeGiftClock
{
    public const string PreferenceKey = "NextFreeTimeStr";
    public static readonly TimeSpan CoolDown = TimeSpan.FromSeconds(180);

    /// <summary>The host's clock, read from the preferences on first use.</summary>
    public static FreeGiftClock Current => HostContext.Current.Services.GetOrAdd(() => new FreeGiftClock(GameDate.Current.Now));

    public FreeGiftClock(DateTime now) => NextFreeDTime = Read(Preferences.GetString(PreferenceKey, ""), now);

    /// <summary>The next time the gift is free (local time).</summary>
    public DateTime NextFreeDTime { get; private set; }

    public bool IsCoolingDownOver(DateTime now) => now > NextFreeDTime;

    /// <summary>"mm:ss" until the gift is free again.</summary>
    public string GetCoolingDownTime(DateTime now) => HudText.MinutesSeconds(NextFreeDTime - now);

    /// <summary>A gift was taken: the next one is free in three minutes.</summary>
    public void SetFreeTime(DateTime now)
    {
        NextFreeDTime = now + CoolDown;
        Preferences.SetString(PreferenceKey, NextFreeDTime.ToString("o", CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    /// <summary>The stored text as a time; <paramref name="now"/> when it is empty or unreadable.</summary>
    public static DateTime Read(string? text, DateTime now) =>
        !string.IsNullOrWhiteSpace(text)
        && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : now;
}
