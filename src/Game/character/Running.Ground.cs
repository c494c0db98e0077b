using System.Numerics;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Run;

namespace Tovrin.Runner;

/// <summary>What the runner stands on, the distance by surface, and the camera curves of tunnels.</summary>
public sealed partial class Running
{
    /// <summary>
    /// How far above the feet the ground probe starts. The feet rest on the surface (or a hair inside it),
    /// and a ray that starts inside or on a box does not hit that box; from the height of the controller's
    /// lower rounding the probe always starts clear of the surface it is meant to find.
    /// </summary>
    public const float GroundProbeLift = RunnerRig.ControllerRadius;

    /// <summary>On every landing: finds out whether the runner is on the ground, a train roof or a station.</summary>
    public void UpdateGroundTag(Transform characterTransform)
    {
        var feet = Runner.characterRoot?.Position ?? characterTransform.Position;
        if (!Physics.Raycast(feet + Vector3.UnitY * GroundProbeLift, -Vector3.UnitY, out var hit)) return;
        switch (hit.Collider.Tag)
        {
            case "Ground":
                currentRunPosition = RunPositions.ground;
                TasksManager.Instance.RemoveProgressForThis(TaskTarget.LandOnTrainInRow);
                break;
            case "HitStone":
                currentRunPosition = RunPositions.stone;
                LandedOnTrain(hit.Collider);
                break;
            case "Station":
                currentRunPosition = RunPositions.station;
                break;
        }
    }

    /// <summary>Counts a train ridden on a hoverboard (remembering the last few so one train counts once).</summary>
    public void LandedOnTrain(Collider collider)
    {
        if (Helmet.Instance is { isActive: true } && !GrindedTrains.Contains(collider))
        {
            if (GrindedTrains.Count > GrindedTrainsBufferSize) GrindedTrains.Dequeue();
            GrindedTrains.Enqueue(collider);
            GameStats.Instance.grindedTrains++;
        }
        TasksManager.Instance.PlayerDidThis(TaskTarget.LandOnTrainInRow, 1);
    }

    public void UpdateInAirRunPosition()
    {
        if (!Runner.characterController.IsGrounded) currentRunPosition = RunPositions.air;
    }

    public void UpdateRunStateMeters()
    {
        var stats = GameStats.Instance;
        var d = Controller.currentSpeed * Time.deltaTime;
        if (currentRunPosition == RunPositions.air)
        {
            stats.metersFly += d;
            return;
        }
        switch (Runner.trackIndex)
        {
            case 0: stats.metersRunLeftTrack += d; break;
            case 1: stats.metersRunCenterTrack += d; break;
            case 2: stats.metersRunRightTrack += d; break;
        }
        switch (currentRunPosition)
        {
            case RunPositions.ground: stats.metersRunGround += d; break;
            case RunPositions.station: stats.metersRunStation += d; break;
            case RunPositions.stone:
            case RunPositions.movingTrain: stats.metersRunStone += d; break;
        }
    }

    /// <summary>A tunnel dips the camera by <see cref="tunnelDelta"/> at its middle.</summary>
    public void StartTunnel(float tunnelLength)
    {
        tunnelStartZ = Runner.z;
        offsetDeltaCurve.Clear();
        offsetDeltaCurve.AddKey(0f, Vector3.Zero, -Vector3.UnitY, -Vector3.UnitY);
        offsetDeltaCurve.AddKey(tunnelLength * 0.5f, Vector3.UnitY * tunnelDelta);
        offsetDeltaCurve.AddKey(tunnelLength, Vector3.Zero, Vector3.UnitY * 0.001f, Vector3.UnitY * 0.001f);
    }

    public void EndTunnel() { }
}
