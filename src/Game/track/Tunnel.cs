using Tovrin.Engine;
using Tovrin.Runner;

namespace Tovrin.Tracks;

/// <summary>
/// A trigger over a covered stretch or a ramp: tells the running state that the runner is in a
/// tunnel (the camera dips) or on a stair (how high it climbs, through the scene's <see cref="TrackEvents"/>),
/// and forbids jumping on stairs.
/// </summary>
public sealed class Tunnel : Behaviour
{
    public enum TunnelType { Tunnel = 0, Upstair = 1, Downstair = 2, None = 3 }

    public TunnelType type = TunnelType.Tunnel;
    public float tunnelLength;
    public float slope;
    public Transform? start;
    public Transform? end;
    public float angle = 27f;

    protected override void Awake()
    {
        if (start == null || end == null)
        {
            tunnelLength = GetComponent<BoxCollider>() is { } box ? box.Size.Z * Transform.LossyScale.Z : tunnelLength;
            return;
        }
        var dz = end.Position.Z - start.Position.Z;
        tunnelLength = dz;
        slope = dz != 0f ? (end.Position.Y - start.Position.Y) / dz : 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var runner = Character.Instance;
        switch (type)
        {
            case TunnelType.Tunnel:
                Running.Instance?.StartTunnel(tunnelLength);
                break;
            case TunnelType.Upstair:
            case TunnelType.Downstair:
                if (runner != null) runner.canJump = false;
                if (GameObject.Scene is { } enterScene) TrackEvents.Of(enterScene).RaiseStairEntered(this);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        switch (type)
        {
            case TunnelType.Tunnel:
                Running.Instance?.EndTunnel();
                break;
            case TunnelType.Upstair:
            case TunnelType.Downstair:
                if (Character.Instance is { } runner) runner.canJump = true;
                if (GameObject.Scene is { } exitScene) TrackEvents.Of(exitScene).RaiseStairExited(this);
                break;
        }
    }

    /// <summary>The stair's height at distance <paramref name="z"/> from its start.</summary>
    public float GetYFromZ(float z) => z < tunnelLength ? slope * z + (start?.Position.Y ?? 0f) : GetEndY();

    public float GetDeltaY(float dz) => slope * dz;

    public float GetEndY() => end?.Position.Y ?? 0f;
}
