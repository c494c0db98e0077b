using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.Runner;

/// <summary>Ramps up and down: the runner is pitched along the slope and the camera aim follows a curve.</summary>
public sealed partial class Running
{
    public Tunnel? tunnel;
    private bool _stairsSubscribed;

    /// <summary>Follows the stairs of this scene's track (the hub goes with the scene).</summary>
    private void SubscribeStairs()
    {
        if (_stairsSubscribed || GameObject.Scene is not { } scene) return;
        _stairsSubscribed = true;
        var events = TrackEvents.Of(scene);
        events.StairEntered += OnStairEnter;
        events.StairExited += OnStairExit;
    }

    protected override void OnDestroy()
    {
        if (!_stairsSubscribed || GameObject.Scene is not { } scene) return;
        var events = TrackEvents.Of(scene);
        events.StairEntered -= OnStairEnter;
        events.StairExited -= OnStairExit;
    }

    private void OnStairEnter(Tunnel stair)
    {
        if (stair.type == Tunnel.TunnelType.Upstair) StartUpstair(stair.tunnelLength, stair);
        else if (stair.type == Tunnel.TunnelType.Downstair) StartDownstair(stair.tunnelLength, stair);
    }

    private void OnStairExit(Tunnel stair)
    {
        if (stair.type == Tunnel.TunnelType.Upstair) EndUpstair();
        else if (stair.type == Tunnel.TunnelType.Downstair) EndDownstair();
    }

    public void StartUpstair(float stairLength, Tunnel stair) => StartStair(stairLength, stair, upstairDelta, -1f);

    public void StartDownstair(float stairLength, Tunnel stair) => StartStair(stairLength, stair, downstairDelta, 1f);

    private void StartStair(float length, Tunnel stair, float delta, float direction)
    {
        tunnel = stair;
        inStair = true;
        tunnelStartZ = Runner.z;
        offsetDeltaCurve.Clear();
        // The curve leaves level heading for the offset (down going up, up going down) and arrives back
        // at level from the offset's side.
        var firstTangent = Vector3.UnitY * direction;
        offsetDeltaCurve.AddKey(0f, Vector3.Zero, firstTangent, firstTangent);
        offsetDeltaCurve.AddKey(stairDeltaLength, Vector3.UnitY * delta);
        offsetDeltaCurve.AddKey(length - stairDeltaLength, Vector3.UnitY * delta);
        var lastTangent = Vector3.UnitY * (-direction * 0.001f);
        offsetDeltaCurve.AddKey(length, Vector3.Zero, lastTangent, lastTangent);
        if (Runner.characterRoot != null) Runner.characterRoot.LocalRotation = Mathf.Euler(direction * stair.angle, 0f, 0f);
    }

    public void EndUpstair()
    {
        inStair = false;
        tunnel = null;
        if (Runner.characterRoot != null) Runner.characterRoot.LocalRotation = Quaternion.Identity;
    }

    public void EndDownstair()
    {
        EndUpstair();
        Runner.lastGroundedY = Runner.Transform.Position.Y;
    }
}
