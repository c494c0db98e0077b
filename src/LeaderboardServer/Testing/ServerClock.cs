namespace Tovrin.LeaderboardServer.Testing;

/// <summary>The server's idea of now. Tests pin it to a date; otherwise it is the system clock.</summary>
public sealed class ServerClock
{
    private readonly object _gate = new();
    private DateTimeOffset? _fixed;

    public DateTimeOffset Now
    {
        get { lock (_gate) return _fixed ?? DateTimeOffset.UtcNow; }
    }

    public long UnixSeconds => Now.ToUnixTimeSeconds();

    public void Set(DateTimeOffset now) { lock (_gate) _fixed = now; }

    public void Advance(TimeSpan by) { lock (_gate) _fixed = (_fixed ?? DateTimeOffset.UtcNow) + by; }

    public void UseSystemTime() { lock (_gate) _fixed = null; }
}
