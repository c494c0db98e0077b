using System.Collections;
using Tovrin.Engine;

namespace Tovrin.Run;

/// <summary>
/// The speed boards: a ramp from the base speed curve to a faster one (and a wider view) while such a
/// board is up, and the ramp back when it ends.
/// </summary>
public sealed partial class Game
{
    /// <summary>The ability name of the fastest board's curve.</summary>
    public const string HighSpeedHelmMode = "highSpeedhelm";
    /// <summary>The ability name of the other speed boards' curve.</summary>
    public const string SpeedHelmMode = "speedhelm";
    private const string HighSpeedRoutineName = "HighSpeedRamp";

    public SpeedInfo highSpeedInfo = new() { min = 165f, max = 290f };
    public float highSpeedFOV = 10f;
    public SpeedInfo hotrodSpeedInfo = new() { min = 145f, max = 260f };
    public float speedFOV = 5f;
    /// <summary>Seconds a ramp to or from a speed board's curve takes.</summary>
    public float trasitionTime = 1f;

    private SpeedInfo selectedHelmSpeedInfo = new();
    private float selectedHelmSpeedFOV;

    public float HighSpeedFOV => highSpeedFOV;
    public float SpeedFOV => speedFOV;

    /// <summary>The curve now in use is the base one (no speed board ramped it).</summary>
    public bool IsOnBaseSpeedCurve => currentSpeedInfo.min == speed.min && currentSpeedInfo.max == speed.max;

    /// <summary>Ramps towards the curve of <paramref name="type"/> ("highSpeedhelm" or "speedhelm"); any other name keeps the last target.</summary>
    public void ActivateHighSpeed(string type)
    {
        if (type == HighSpeedHelmMode) { selectedHelmSpeedInfo = highSpeedInfo; selectedHelmSpeedFOV = highSpeedFOV; }
        else if (type == SpeedHelmMode) { selectedHelmSpeedInfo = hotrodSpeedInfo; selectedHelmSpeedFOV = speedFOV; }
        StopRoutine(HighSpeedRoutineName);
        StartRoutine(RampUp(selectedHelmSpeedInfo, selectedHelmSpeedFOV), HighSpeedRoutineName);
    }

    /// <summary>Ramps back to the base curve; once the run is over the base curve comes back at once.</summary>
    public void DeactivateHighSpeed()
    {
        StopRoutine(HighSpeedRoutineName);
        if (!IsRunningOrFlying)
        {
            ResetSpeedCurve();
            return;
        }
        StartRoutine(RampDown(selectedHelmSpeedInfo), HighSpeedRoutineName);
    }

    /// <summary>The base curve and the base view, at once (a run's intro, a ramp that outlived its run).</summary>
    public void ResetSpeedCurve()
    {
        StopRoutine(HighSpeedRoutineName);
        currentSpeedInfo.min = speed.min;
        currentSpeedInfo.max = speed.max;
        OnSpeedChanged?.Invoke(SpeedCurve(0f, currentSpeedInfo));
        if (MainCamera is { } cam && characterState != null) cam.FieldOfView = running.cameraFOV / Aspect;
    }

    private bool IsRunningOrFlying => characterState != null && (characterState == running || characterState == flypack);

    private IEnumerator RampUp(SpeedInfo target, float extraFov)
    {
        var cam = MainCamera;
        var startFov = cam?.FieldOfView ?? running.cameraFOV;
        var endFov = (running.cameraFOV + extraFov) / Aspect;
        for (var t = 0f; ; t = MathF.Min(1f, t + Time.deltaTime / MathF.Max(trasitionTime, 0.0001f)))
        {
            currentSpeedInfo.min = Mathf.Lerp(speed.min, target.min, t);
            currentSpeedInfo.max = Mathf.Lerp(speed.max, target.max, t);
            OnSpeedChanged?.Invoke(SpeedCurve(Time.time - internalStartTime, currentSpeedInfo));
            if (cam != null) cam.FieldOfView = Mathf.Lerp(startFov, endFov, t);
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    private IEnumerator RampDown(SpeedInfo from)
    {
        var cam = MainCamera;
        var startFov = cam?.FieldOfView ?? running.cameraFOV;
        for (var t = 0f; ; t = MathF.Min(1f, t + Time.deltaTime / MathF.Max(trasitionTime, 0.0001f)))
        {
            if (!IsRunningOrFlying)
            {
                ResetSpeedCurve();
                yield break;
            }
            currentSpeedInfo.min = Mathf.Lerp(from.min, speed.min, t);
            currentSpeedInfo.max = Mathf.Lerp(from.max, speed.max, t);
            OnSpeedChanged?.Invoke(SpeedCurve(Time.time - internalStartTime, currentSpeedInfo));
            if (cam != null) cam.FieldOfView = Mathf.Lerp(startFov, running.cameraFOV / Aspect, t);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
