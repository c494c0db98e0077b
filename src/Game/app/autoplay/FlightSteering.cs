using Tovrin.Pickups;
using Tovrin.Runner;

namespace Tovrin.App.Autoplay;

/// <summary>In the jetpack the autoplay player follows the coin trail: it heads for the lane of the next trail coin ahead.</summary>
public static class FlightSteering
{
    /// <summary>How far ahead the next coin is looked for; nearer ones are being taken already.</summary>
    public const float MinAhead = 15f, MaxAhead = 160f;

    public static AutoplayMove Decide(Character runner, InAirCoinsManager? trail)
    {
        if (trail == null || runner.trackMovement != 0) return AutoplayMove.None;
        var z = runner.z;
        var best = float.MaxValue;
        var lane = -1;
        foreach (var coin in trail.coins)
        {
            var d = coin.Position.Z - z;
            if (d < MinAhead || d > MaxAhead || d >= best) continue;
            if (coin.GameObject.GetComponent<Coin>() is not { canPickup: true }) continue;
            var l = (int)MathF.Round((coin.Position.X + 20f) / 20f);
            if (l is < 0 or > 2) continue;
            best = d;
            lane = l;
        }
        return Toward(runner.trackIndex, lane);
    }

    /// <summary>The press that brings the runner from its lane a step toward the target lane (none when there or unknown).</summary>
    public static AutoplayMove Toward(int lane, int target) =>
        target < 0 || target == lane ? AutoplayMove.None : target > lane ? AutoplayMove.Right : AutoplayMove.Left;
}
