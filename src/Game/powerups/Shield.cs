using Tovrin.Common;
using System.Collections;
using Tovrin.Engine;
using Tovrin.Run;

namespace Tovrin.Powerups;

/// <summary>Stand-in for the shield attachment: only the flag the run consults and the stop request.</summary>
public sealed class Shield : CharacterAttachment
{
    public static Shield? Instance => Scene.Current?.Instance<Shield>();

    public bool isActive;
    public bool IsActive => isActive;

    private readonly LogOnce _log = new();

    public override IEnumerator Run()
    {
        _log.Info("The shield is not in the game yet: it is only a flag the run reads.");
        stop = StopFlag.None;
        isActive = true;
        while (stop == StopFlag.None) yield return null;
        isActive = false;
        GameStats.Instance.RemoveShieldPowerup();
    }

    public override void Reset() => isActive = false;
    public override bool ShouldPauseInFlypack => true;
}
