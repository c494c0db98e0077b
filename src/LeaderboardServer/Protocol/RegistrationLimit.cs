using System.Net;
using System.Net.Sockets;
using Tovrin.LeaderboardServer.Testing;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>
/// At most a set number of new players per address in any hour, on the server's clock. An IPv6
/// address counts by its first 64 bits, the part a single connection is usually given whole.
/// A limit of 0 turns the check off.
/// </summary>
public sealed class RegistrationLimit(int perHour, ServerClock clock)
{
    private const long WindowSeconds = 3600;

    private readonly Dictionary<string, Queue<long>> _recent = new(StringComparer.Ordinal);
    private int _sweepAt = 1024;

    public int PerHour => perHour;

    /// <summary>Counts one registration from this address; false (nothing counted) when its hour is full.</summary>
    public bool TryTake(IPAddress? address)
    {
        if (perHour <= 0) return true;
        var now = clock.UnixSeconds;
        lock (_recent)
        {
            if (_recent.Count >= _sweepAt) Sweep(now);
            var key = Key(address);
            if (!_recent.TryGetValue(key, out var times)) _recent[key] = times = new Queue<long>();
            Expire(times, now);
            if (times.Count >= perHour) return false;
            times.Enqueue(now);
            return true;
        }
    }

    /// <summary>Forgets every address (tests).</summary>
    public void Clear()
    {
        lock (_recent) _recent.Clear();
    }

    private static void Expire(Queue<long> times, long now)
    {
        // A clock set back leaves later entries in place, so they count until their hour is over.
        while (times.Count > 0 && times.Peek() <= now - WindowSeconds) times.Dequeue();
    }

    /// <summary>Forgets addresses with nothing left in their hour, so the table stays as large as an hour's traffic.</summary>
    private void Sweep(long now)
    {
        foreach (var (key, times) in _recent)
        {
            Expire(times, now);
            if (times.Count == 0) _recent.Remove(key);
        }
        _sweepAt = Math.Max(1024, _recent.Count * 2);
    }

    private static string Key(IPAddress? address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        return Convert.ToHexString(bytes, 0, 8) + "::/64";
    }
}
