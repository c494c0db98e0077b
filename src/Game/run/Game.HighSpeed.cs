using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin;

/// <summary>Hoverboard speed abilities: ramps of the speed curve and the field of view towards a faster curve and back.</summary>
public sealed partial class Game
{
    public void ActivateHighSpeed(string type)
    {
        if (type == "highSpeedhelm")
        {
            selectedHelmSpeedInfo = highSpeedInfo;
            selectedHelmSpeedFOV = highSpeedFOV;
        }
        else if (type == "speedhelm")
        {
            selectedHelmSpeedInfo = hotrodSpeedInfo;
            selectedHelmSpeedFOV = speedFOV;
        }
        var target = selectedHelmSpeedInfo ?? speed;
        var cam = MainCamera;
        var startFov = cam?.FieldOfView ?? running.cameraFOV;
        var endFov = (running.cameraFOV + selectedHelmSpeedFOV) / Aspect;
        StartRoutine(myTween.To(trasitionTime, t =>
        {
            currentSpeedInfo.min = Mathf.Lerp(speed.min, target.min, t);
            currentSpeedInfo.max = Mathf.Lerp(speed.max, target.max, t);
            RaiseSpeedChanged(SpeedCurve(Time.time - internalStartTime, currentSpeedInfo));
            if (cam != null) cam.FieldOfView = Mathf.Lerp(startFov, endFov, t);
        }), "HighSpeed");
    }

    public void DeactivateHighSpeed()
    {
        var target = selectedHelmSpeedInfo ?? speed;
        var cam = MainCamera;
        var startFov = cam?.FieldOfView ?? running.cameraFOV;
        var endFov = running.cameraFOV / Aspect;
        StartRoutine(myTween.To(trasitionTime, t =>
        {
            if (characterState != running && characterState != flypack)
            {
                currentSpeedInfo.min = speed.min;
                currentSpeedInfo.max = speed.max;
                RaiseSpeedChanged(SpeedCurve(0f, currentSpeedInfo));
                if (cam != null) cam.FieldOfView = endFov;
                return;
            }
            currentSpeedInfo.min = Mathf.Lerp(target.min, speed.min, t);
            currentSpeedInfo.max = Mathf.Lerp(target.max, speed.max, t);
            RaiseSpeedChanged(SpeedCurve(Time.time - internalStartTime, currentSpeedInfo));
            if (cam != null) cam.FieldOfView = Mathf.Lerp(startFov, endFov, t);
        }), "HighSpeed");
    }
}
