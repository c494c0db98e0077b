namespace Tovrin.Pickups;

/// <summary>The tramcar ride: it places its car where a start or end point is laid, and starts or ends when one is taken.</summary>
public interface ITramcarRide
{
    /// <summary>A tramcar start or end point was laid with its piece.</summary>
    void Laid(TramcarPickup pickup);

    /// <summary>The runner took a tramcar start or end point.</summary>
    void Taken(TramcarPickup pickup);
}
