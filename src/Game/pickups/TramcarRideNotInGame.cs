using Tovrin.Common;

namespace Tovrin.Pickups;

/// <summary>Stand-in until the tramcar ride exists: it says once (per scene) that rides are off; the pickup only records that it was taken.</summary>
public sealed class TramcarRideNotInGame : ITramcarRide
{
    private readonly LogOnce _log = new();

    public void Laid(TramcarPickup pickup) => SayOff();

    public void Taken(TramcarPickup pickup) => SayOff();

    private void SayOff() => _log.Info("Tramcar rides are not in the game yet: a tramcar pickup is only marked as taken.");
}
