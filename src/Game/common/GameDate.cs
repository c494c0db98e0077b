using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// The calendar the game reads its dates from (the daily video offer, the free gift's cool-down, the day
/// since installing). It is the machine's clock unless a test or tool sets another source, so rules that
/// count days can be checked on any day without waiting for one to pass.
/// </summary>
public sealed class GameDate
{
    private Func<DateTime>? _utcNow;

    /// <summary>The running host's calendar.</summary>
    public static GameDate Current => HostContext.Current.Services.GetOrAdd<GameDate>();

    /// <summary>Now, in UTC.</summary>
    public DateTime UtcNow => _utcNow is { } source ? DateTime.SpecifyKind(source(), DateTimeKind.Utc) : DateTime.UtcNow;

    /// <summary>Now, in local time.</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Reads the date from <paramref name="utcNow"/> from now on (null: the machine's clock again).</summary>
    public void Use(Func<DateTime>? utcNow) => _utcNow = utcNow;

    /// <summary>Holds the date at <paramref name="utc"/> until it is set again.</summary>
    public void Set(DateTime utc)
    {
        var fixedUtc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc;
        _utcNow = () => fixedUtc;
    }
}
